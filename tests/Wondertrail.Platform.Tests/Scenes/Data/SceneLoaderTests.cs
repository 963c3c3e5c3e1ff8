/*
 * Checks the way from YAML scene and template files to live objects, and the problems reported
 * when a file is wrong. Tests write their files into a temporary folder through SceneFiles, then
 * either load the scene in a headless game or ask a separate source to Check or Build it.
 * Successful loads are judged by the members of ValueHolder and the calls recorded by ClickTarget.
 * Failures are judged by message, line and object path. The expected line numbers count from the
 * first line of the YAML text, so adding a line there shifts them.
 */
using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Platform.Tests.Scenes.Data;

public class SceneLoaderTests
{
    /// <summary>
    /// Holder comes first and refers to Later and its child, which are written further down, so
    /// references can only be resolved once the later objects exist. Big is above the 32-bit limit
    /// of 2147483647 and so needs a real 64-bit read.
    /// </summary>
    private const string ValueScene = """
        objects:
          - name: Holder
            tag: Player
            layer: 3
            position: [1, 2, 3]
            rotation: [0, 90, 0]
            scale: [2, 2, 2]
            components:
              - ValueHolder:
                  Count: 42
                  Big: 9000000000
                  Speed: 2.5
                  Precise: 0.125
                  Flag: true
                  Title: Hello there
                  Mood: Excited
                  Size: [3, 4]
                  Offset: [1, -2, 0.5]
                  Turn: [0, 180, 0]
                  Tint: "#ff800040"
                  TintList: [0.5, 0.25, 1]
                  Words: [one, two]
                  Steps: [0, 2, -1]
                  ObjectList: [/Later, /Later/Child]
                  Target: /Later
                  Anchor: /Later/Child
                  Receiver: /Later
                  AnyBehaviour: { ref: /Later, type: ClickTarget }
                  Clip: click
                  Row: { Count: 2, Label: first, Prop: /Later/Child }
                  Rows:
                    - { Count: 1 }
                    - { Label: second }
                  Maybe: ~
                  Level: 5
                  Names: [new]
          - name: Later
            active: false
            components:
              - ClickTarget
            children:
              - name: Child
        """;

    [Fact]
    public void Load_SetsEveryValueKind_AndResolvesForwardReferences()
    {
        using var files = new SceneFiles().Scene("Values", ValueScene);
        // The game is declared after the files, and using declarations are disposed in reverse
        // order, so the game ends before its content folder is deleted.
        using var game = files.Start().Load("Values");

        var holder = game.Object("/Holder");
        Assert.Equal(("Player", 3), (holder.Tag, holder.Layer));
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.LocalPosition);
        // The angle is read back from a rotation, so it is compared to three decimals and not
        // exactly.
        Assert.Equal(90f, holder.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), holder.Transform.LocalScale);
        Assert.False(game.Object("/Later").ActiveSelf);

        var v = holder.GetComponent<ValueHolder>()!;
        var later = game.Object("/Later");
        var child = game.Object("/Later/Child");
        Assert.Equal((42, 9000000000L, 2.5f, 0.125, true, "Hello there", Mood.Excited), (v.Count, v.Big, v.Speed, v.Precise, v.Flag, v.Title, v.Mood));
        Assert.Equal((new Vector2(3, 4), new Vector3(1, -2, 0.5f)), (v.Size, v.Offset));
        Assert.Equal(180f, Transform.ToEuler(v.Turn).Y, 3);
        // The hex pairs are read as red, green, blue, alpha: ff = 255, 80 = 128, 00 = 0 and 40 =
        // 64, each divided by 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), v.Tint);
        // The list form gives three numbers, and the missing alpha becomes 1.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), v.TintList);
        Assert.Equal(["one", "two"], v.Words);
        Assert.Equal([0, 2, -1], v.Steps);
        Assert.Equal([later, child], v.ObjectList);
        Assert.Same(later, v.Target);
        Assert.Same(child.Transform, v.Anchor);
        Assert.Same(later.GetComponent<ClickTarget>(), v.Receiver);
        // AnyBehaviour is declared as the base class, so the file has to name the component type.
        // Receiver gets the same object from its path alone, because its declared type already
        // says which component to take.
        Assert.Same(v.Receiver, v.AnyBehaviour);
        Assert.Equal("click", v.Clip!.Name);
        Assert.Equal((2, "first", child), (v.Row!.Count, v.Row.Label, v.Row.Prop));
        // A member left out of a row keeps the value from its class: the first row has its initial
        // Label, the second a Count of 0.
        Assert.Equal([(1, ""), (0, "second")], v.Rows.Select(r => (r.Count, r.Label)));
        // The member starts at 7, so null here proves that "~" is written as a value and not
        // skipped.
        Assert.Null(v.Maybe);
        Assert.Equal(5, v.Level);
        // Names has no setter and starts with "old". The loader must therefore change the existing
        // list, and it replaces the content instead of adding to it.
        Assert.Equal(["new"], v.Names);
    }

    [Fact]
    public void Load_BuildsFreshObjectsEachTime_FromTheFileReadOnce()
    {
        using var files = new SceneFiles().Scene("Values", ValueScene);
        using var game = files.Start().Load("Values");
        var first = game.Object("/Holder").GetComponent<ValueHolder>()!;
        // Changes a loaded list. If builds shared their lists with the data read from the file,
        // this entry would turn up in the second load.
        first.Words.Add("changed at run time");

        // the file is read on the first load only; later loads build from what was read
        File.Delete(Path.Combine(files.Content, "scenes", "Values.yaml"));
        game.Load("Values");

        var second = game.Object("/Holder").GetComponent<ValueHolder>()!;
        Assert.NotSame(first, second);
        // Loading the scene again destroys the objects of the previous load, even though the scene
        // name is the same.
        Assert.True(first.IsDestroyed);
        Assert.Equal(["one", "two"], second.Words);
        // The rows are data objects and not components, so their list has to be built anew for
        // each load as well.
        Assert.NotSame(first.Rows, second.Rows);
    }

    [Fact]
    public void Listeners_CallTheirMethodWithEachArgumentKind()
    {
        // The two Put entries differ only in quotes: "5" is text and picks the string overload, 5
        // is a number and picks the int one. The other methods have a single form, and the
        // argument is converted to its parameter type.
        using var files = new SceneFiles().Scene("Buttons", """
            objects:
              - name: Button
                components:
                  - ClickSource:
                      OnClick:
                        - { target: /Target, component: ClickTarget, method: Ping }
                        - { target: /Target, component: ClickTarget, method: Step, arg: 3 }
                        - { target: /Target, component: ClickTarget, method: Say, arg: hello }
                        - { target: /Target, component: ClickTarget, method: Show, arg: false }
                        - { target: /Target, component: ClickTarget, method: Volume, arg: 0.5 }
                        - { target: /Target, component: ClickTarget, method: Put, arg: "5" }
                        - { target: /Target, component: ClickTarget, method: Put, arg: 5 }
                      OnPress:
                        - { target: /Target, component: ClickTarget, method: LoadScene, arg: Main }
              - name: Target
                components: [ClickTarget]
            """);
        using var game = files.Start().Load("Buttons");
        var source = game.Object("/Button").GetComponent<ClickSource>()!;
        var target = game.Object("/Target").GetComponent<ClickTarget>()!;

        source.OnClick.Invoke(game.Runtime);
        // OnPress has no initial value in ClickSource, so this call works only because the loader
        // created the event. OnClick has no setter, and its existing event was filled.
        source.OnPress!.Invoke(game.Runtime);

        // The calls appear in the order in which the listeners are written, and the OnPress call
        // is last because it is invoked second.
        Assert.Equal(["Ping", "Step 3", "Say hello", "Show False", "Volume 0.5", "Put string 5", "Put int 5", "LoadScene Main"], target.Calls);
    }

    [Fact]
    public void Templates_TakeParameters_Nest_AndResolveRelativePathsWhereTheyArePlaced()
    {
        // A parameter set to "~" has no default and must be given by the instance; the others may
        // be left out. Bubble places Label inside itself and passes it a text built from its own
        // title, so a value travels through two templates. The default listener "." stands for the
        // instance's own root object.
        using var files = new SceneFiles()
            .Template("Label", """
                params:
                  text: ~
                object:
                  name: Label
                  components:
                    - ValueHolder: { Title: $text }
                """)
            .Template("Bubble", """
                params:
                  title: ~
                  lines: []
                  listener: .
                  tint: "#ffffff"
                object:
                  name: Bubble
                  children:
                    - template: Label
                      name: Caption
                      with: { text: "${title}!" }
                    - each: $lines
                      as: line
                      do:
                        name: Line${index}
                        active: false
                        components:
                          - ValueHolder: { Title: $line }
                  components:
                    - ValueHolder:
                        Tint: $tint
                        Anchor: ./Caption
                        Target: $listener
                        ObjectList:
                          - each: $lines
                            do: ./Line${index}
                """)
            .Scene("Lesson", """
                objects:
                  - name: Canvas
                    children:
                      - template: Bubble
                        position: [0, 1, 0]
                        with:
                          title: Stars
                          listener: /Canvas/Second
                          lines: [Stars are born in clouds., They shine by fusion.]
                      - template: Bubble
                        name: Second
                        with: { title: Moons }
                """);
        using var game = files.Start();
        // A source of its own checks the scene first, so a mistake in these templates shows up as
        // a problem list before the game loads them.
        Assert.Empty(files.Source().Check("Lesson", new Scene(game.Runtime, "Lesson")));
        game.Load("Lesson");

        var bubble = game.Object("/Canvas/Bubble");
        var holder = bubble.GetComponent<ValueHolder>()!;
        Assert.Equal(new Vector3(0, 1, 0), bubble.Transform.LocalPosition);
        Assert.Equal("Stars!", game.Object("/Canvas/Bubble/Caption").GetComponent<ValueHolder>()!.Title);
        // "./Caption" starts at the root object of the template instance, here /Canvas/Bubble, and
        // not at the object that holds the instance.
        Assert.Same(game.Object("/Canvas/Bubble/Caption").Transform, holder.Anchor);
        // The instance passes an absolute path to a sibling that is written after it, so a path
        // given as a parameter also resolves forwards.
        Assert.Same(game.Object("/Canvas/Second"), holder.Target);
        Assert.Equal(Color.White, holder.Tint);
        // Two lines give the indexes 0 and 1. The same loop runs once to make the children and
        // once to list their paths, and the two must use the same names to match.
        Assert.Equal(["/Canvas/Bubble/Line0", "/Canvas/Bubble/Line1"], holder.ObjectList.Select(o => o.Path));
        Assert.Equal(["Stars are born in clouds.", "They shine by fusion."], holder.ObjectList.Select(o => o.GetComponent<ValueHolder>()!.Title));
        Assert.All(holder.ObjectList, o => Assert.False(o.ActiveSelf));

        // the second instance's relative paths point into itself, and its defaults apply
        var second = game.Object("/Canvas/Second").GetComponent<ValueHolder>()!;
        // The instance's name replaces the template's, so the paths start with Second and not with
        // Bubble.
        Assert.Equal("Moons!", game.Object("/Canvas/Second/Caption").GetComponent<ValueHolder>()!.Title);
        Assert.Same(game.Object("/Canvas/Second/Caption").Transform, second.Anchor);
        Assert.Same(game.Object("/Canvas/Second"), second.Target);
        // The default for lines is an empty list, so the loop makes no children and no references.
        Assert.Empty(second.ObjectList);
    }

    [Fact]
    public void Templates_NameTheComponentClass_AndMergeMembersFromParametersAndLoops()
    {
        // The component's class comes from a parameter used as a key. The "<<" entry then merges a
        // list of mappings: one made by a loop over field and value pairs, and one passed in whole
        // as extra.
        using var files = new SceneFiles()
            .Template("Holder", """
                params:
                  kind: ~
                  pairs: []
                  extra: {}
                object:
                  name: Holder
                  components:
                    - "${kind}":
                        Count: 1
                        Title: from the template
                        <<:
                          - each: $pairs
                            as: p
                            do: { "${p.field}": $p.value }
                          - $extra
                """)
            .Scene("Merge", """
                objects:
                  - template: Holder
                    with:
                      kind: ValueHolder
                      pairs: [{ field: Speed, value: 2.5 }, { field: Title, value: from a loop }]
                      extra: { Count: 3, Target: /Other }
                  - name: Other
                """);
        using var game = files.Start();
        Assert.Empty(files.Source().Check("Merge", new Scene(game.Runtime, "Merge")));
        game.Load("Merge");

        var holder = game.Object("/Holder").GetComponent<ValueHolder>()!;
        // The pair supplies both the member's name and its value, and 2.5 still arrives as a
        // number for the float member.
        Assert.Equal(2.5f, holder.Speed);
        // The template itself writes Title and Count, so this value and the 3 below show that
        // merged members win over those written beside them.
        Assert.Equal("from a loop", holder.Title);
        Assert.Equal(3, holder.Count);
        // The path came in through a merged mapping and is resolved like a reference written
        // directly in the component.
        Assert.Same(game.Object("/Other"), holder.Target);
    }

    [Fact]
    public void MergedMembers_AreCheckedLikeOthers()
    {
        // The member name is misspelt on purpose, inside a merge, to show that merging does not
        // bypass the check for unknown members.
        using var files = new SceneFiles().Scene("BadMerge", """
            objects:
              - name: Holder
                components:
                  - ValueHolder:
                      <<: { Cuont: 2 }
            """);
        using var game = files.Start();
        var problem = Assert.Single(files.Source().Check("BadMerge", new Scene(game.Runtime, "BadMerge")));
        Assert.Contains("ValueHolder has no public field or property 'Cuont'", problem.Message);
        Assert.Equal(5, problem.Line);
    }

    [Fact]
    public void BrokenReference_FailsTheLoadNamingFileLineAndObjectPath()
    {
        using var files = new SceneFiles().Scene("Broken", """
            objects:
              - name: Canvas
                children:
                  - name: Panel
                    components:
                      - ValueHolder:
                          Count: 1
                          Target: /Canvas/Nope
            """);
        using var game = files.Start();

        // Build throws when the scene has a problem, whereas Check returns the problems as a list;
        // the exception carries that list in Problems.
        var ex = Assert.Throws<SceneLoadException>(() => files.Source().Build("Broken", new Scene(game.Runtime, "Broken")));
        var problem = Assert.Single(ex.Problems);
        Assert.Equal(Path.Combine("content", "scenes", "Broken.yaml") + ":8:23: /Canvas/Panel: no object at '/Canvas/Nope'", problem.ToString());

        // through the runtime the load is refused, logged, and the current scene stays
        Assert.False(game.Runtime.LoadSceneNow("Broken"));
        Assert.Equal(string.Empty, game.Runtime.ActiveSceneName);
        Assert.True(game.Log.Contains("Broken.yaml:8:23: /Canvas/Panel: no object at '/Canvas/Nope'"));
    }

    [Fact]
    public void BrokenReferenceInTemplate_NamesTheTemplateLineAndTheInstancePath()
    {
        using var files = new SceneFiles()
            .Template("Panel", """
                object:
                  name: Panel
                  components:
                    - ValueHolder: { Target: ./Missing }
                """)
            .Scene("S", """
                objects:
                  - name: Root
                    children:
                      - template: Panel
                        name: Left
                """);
        using var game = files.Start();

        var ex = Assert.Throws<SceneLoadException>(() => files.Source().Build("S", new Scene(game.Runtime, "S")));
        // The file and position come from the template, 4:30 being where "./Missing" starts, while
        // the object path comes from the scene. The instance is named Left, so "./" resolves to
        // /Root/Left.
        Assert.Equal(Path.Combine("content", "templates", "Panel.yaml") + ":4:30: /Root/Left: no object at '/Root/Left/Missing'", Assert.Single(ex.Problems).ToString());
    }

    /// <summary>
    /// Each row has one component entry, the line expected for its problem and a part of the
    /// message. A line of 0 means that the line is not compared. References to /A find the object
    /// but not the component asked for, because A carries only the entry under test.
    /// </summary>
    public static TheoryData<string, int, string> BrokenComponents => new()
    {
        { "- NoSuchThing: {}", 4, "unknown component NoSuchThing" },
        { "- ValueHolder: { count: 3 }", 4, "ValueHolder has no public field or property 'count' (did you mean 'Count'?)" },
        { "- ValueHolder: { Count: 2.5 }", 4, "expected a whole number for Int32, found '2.5'" },
        { "- ValueHolder: { Flag: yes }", 4, "expected true or false for Boolean, found 'yes'" },
        { "- ValueHolder: { Mood: Grumpy }", 4, "expected one of Calm, Excited for Mood, found 'Grumpy'" },
        { "- ValueHolder: { Offset: [1, 2] }", 4, "expected [x, y, z] for Vector3" },
        { "- ValueHolder: { Tint: red }", 4, "expected \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] for Color" },
        { "- ValueHolder: { Words: one }", 4, "expected a list [ ... ] for List`1" },
        { "- ValueHolder: { Target: Later }", 4, "expected a path from the scene root" },
        { "- ValueHolder: { Receiver: /A }", 0, "'/A' has no ClickTarget component" },
        { "- ValueHolder: { AnyBehaviour: { ref: /A, type: SoundClip } }", 4, "unknown component SoundClip" },
        { "- ValueHolder: { Clip: missing }", 4, "no SoundClip named 'missing'" },
        { "- ValueHolder: { Row: { Prop: 3 } }", 4, "expected a path from the scene root" },
        { "- ClickSource: { OnClick: [{ target: /A, component: ClickTarget, method: Nope }] }", 4, "ClickTarget has no public method Nope without parameters" },
        { "- ClickSource: { OnClick: [{ target: /A, component: ClickTarget, method: Step, arg: many }] }", 4, "ClickTarget.Step takes a Int32; 'many' is not one" },
        { "- ClickSource: { OnClick: [{ target: /A, component: ClickTarget, method: Ping }] }", 4, "'/A' has no component ClickTarget" },
    };

    [Theory]
    [MemberData(nameof(BrokenComponents))]
    public void BrokenComponentEntry_IsReportedWithItsLine(string component, int line, string message)
    {
        using var files = new SceneFiles().Scene("S", $"""
            objects:
              - name: A
                components:
                  {component}
            """);
        using var game = files.Start();

        var problems = files.Source().Check("S", new Scene(game.Runtime, "S"));

        // One fault must give exactly one problem; a second message that merely follows from the
        // first would fail here.
        var problem = Assert.Single(problems);
        Assert.Contains(message, problem.Message, StringComparison.Ordinal);
        Assert.Equal("/A", problem.ObjectPath);
        if (line > 0)
        {
            Assert.Equal(line, problem.Line);
        }
    }

    /// <summary>
    /// Each row has a template, the extra keys for the instance that uses it and a part of the
    /// message. The template that contains itself is stopped by the limit of 16 levels, so the
    /// check ends with a problem instead of recursing without end. For the unreadable template only
    /// its file name is compared.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTemplates => new()
    {
        { "object: { name: T, components: [ValueHolder: { Title: $text }] }", "with: { text: hi, colour: red }", "template 'T' has no parameter 'colour'" },
        { "params: { text: ~ }\nobject: { name: T }", "name: X", "template 'T' needs the parameter 'text'" },
        { "params: { text: ~ }\nobject: { name: T, components: [ValueHolder: { Title: $txt }] }", "with: { text: hi }", "unknown parameter $txt" },
        { "object: { name: T, children: [{ template: T }] }", "name: X", "templates nest deeper than 16 levels" },
        { "object: [oops", "name: X", "T.yaml" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void BrokenTemplateUse_IsReported(string template, string instanceExtra, string message)
    {
        // With two dollar signs, single braces stay literal YAML and only the doubled ones insert
        // a value.
        using var files = new SceneFiles().Template("T", template).Scene("S", $$"""
            objects:
              - { template: T, {{instanceExtra}} }
              - { template: Unknown }
            """);
        using var game = files.Start();

        var problems = files.Source().Check("S", new Scene(game.Runtime, "S"));

        // Uses Contains and not Single, because the scene always has at least one more problem,
        // the unknown template on its third line.
        Assert.Contains(problems, p => p.ToString().Contains(message, StringComparison.Ordinal));
        // The second instance must be reported whatever went wrong in the first, so one broken
        // template does not end the check of the scene. Column 5 is the opening brace after the
        // indent and the dash.
        Assert.Contains(problems, p => p.ToString().Contains("scenes/S.yaml:3:5: no template named 'Unknown'", StringComparison.Ordinal));
    }
}
