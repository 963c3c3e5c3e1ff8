/*
 * Loads shipped scenes through a Harness to test that walking scenes show the chosen pet, that
 * scene checks report a scene broken on purpose, and what Escape does. Each test starts a game of
 * its own through Game, which registers the scripts and stores the pet before a scene is loaded.
 * Key presses are acted on as frames run, so the frames between a press and its assertion are part
 * of the test. A row of BrokenScenes works only together with the two switches in
 * SceneChecks_CatchABrokenShippedScene, one choosing the check and one doing the damage.
 */
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Game.Scripts.World;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Models;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

/// <summary>The shipped scenes' pets and ways back, played, and the checks that keep them so, shown to catch a broken scene.</summary>
public class WayBackAndPetTests
{
    /// <summary>
    /// The preference is written while the runtime is being configured, so scripts find it in the
    /// first scene they start in. A null pet leaves it unset.
    /// </summary>
    private static Harness Game(string? pet = "Unicorn") => Harness.Start(configure: r =>
    {
        GameSetup.RegisterScripts(r);
        if (pet is not null)
        {
            r.Prefs.SetString(PrefKeys.SelectedPet, pet);
        }
    });

    /// <summary>
    /// Each name serves twice: it is stored as the selected pet and then compared with
    /// ModelRenderer.ModelName, so it must match the model's name exactly, case included.
    /// </summary>
    public static TheoryData<string> Pets => new() { "Unicorn", "Dragon", "Firebird" };

    [Theory]
    [MemberData(nameof(Pets))]
    public void EveryWalkingScene_ShowsTheChosenPetAlone_AndTheCameraFollowsIt(string pet)
    {
        using var h = Game(pet);
        var source = h.Runtime.GetService<YamlSceneSource>()!;
        var walking = 0;
        foreach (var name in source.Names)
        {
            h.Load(name);
            // The frames give the scene's scripts time to show the pet and move the camera before
            // either is looked at.
            h.Frames(2);
            // A walking scene is known by its PetTrackerCam alone; a scene without one is passed
            // over and not counted.
            if (h.Runtime.Scene.AllObjects().SelectMany(o => o.Components.OfType<PetTrackerCam>()).FirstOrDefault() is not { } camera)
            {
                continue;
            }

            walking++;
            // Inactive objects are left out, so the pets that were not chosen may stay in the
            // scene as long as they are hidden.
            var shown = h.Runtime.Scene.AllObjects().Where(o => o.Tag == "Player" && o.ActiveInHierarchy).ToList();
            var only = Assert.Single(shown);
            Assert.True(only.GetComponent<ModelRenderer>()?.ModelName == pet, $"{name}: {only.Path} shows {only.GetComponent<ModelRenderer>()?.ModelName}, not the {pet}");
            // The target has to be the very object on screen, not merely one with the same model.
            // The distance is tested as well because a right target does not show that the camera
            // has gone to it.
            Assert.Same(only, camera.target);
            Assert.True(System.Numerics.Vector3.Distance(camera.Transform.Position, only.Transform.Position) < 10f, $"{name}: the camera is far from the {pet}");
        }

        // Scenes are skipped silently above, so this count keeps the test from passing when the
        // camera lookup stops finding them.
        Assert.True(walking >= 28, $"only {walking} walking scenes found");
    }

    /// <summary>
    /// The third column starts with the name of the check to run; what follows, split at each bar,
    /// are pieces that must occur together in one reported problem. The LabMenu caption row, for
    /// instance, looks for "at 1024x768 the caption /Canvas/Back/" and "runs out of its button",
    /// which leaves the caption's own name between them open.
    /// </summary>
    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        // scene, what breaks, words the check must say
        { "Compass2", "no dragon", "PetSceneCheck|has no dragon" },
        { "Compass2", "firebird is the unicorn", "PetSceneCheck|already another pet" },
        { "Compass2", "dragon shows the unicorn", "PetSceneCheck|does not show the Dragon model" },
        { "Sound2", "pause panel without its way back", "WayBackCheck|the pause panel /Canvas/PauseMenu/PausePanel has no way back" },
        { "ThermoD2", "pause button hidden", "WayBackCheck|no button a child can see" },
        { "Magnetic", "back button loads nothing", "WayBackCheck|presses no way back" },
        { "ThermoD2", "bubble across the pause button, in front", "CoverCheck|at 1280x720 /Canvas/speechbubble covers the button /Canvas/HudControls/PauseButton" },
        { "ThermoD2", "bubble across the pause button, behind", "CoverCheck|at 1280x720 the button /Canvas/HudControls/PauseButton lies over /Canvas/speechbubble" },
        { "NuclearPhysics2", "a bubble's button on the pause button", "CoverCheck|at 1280x720 /Canvas/HudControls/ContinueA covers the button /Canvas/HudControls/PauseButton" },
        { "Magnetic", "title under the back button", "CoverCheck|at 1024x768 the button /Canvas/BackButton lies over /Canvas/Title" },
        { "Magnetic", "back button past the left edge", "CoverCheck|at 1024x768 the button /Canvas/BackButton is partly outside the window" },
        { "Settings", "title under a reading button", "ShownCoverCheck|at 1280x720 the button /Canvas/Reading/TextSize lies over the text /Canvas/Reading/Title" },
        { "Settings", "panel over the reading buttons", "ShownCoverCheck|at 1024x768 /Canvas/Card lies over the button /Canvas/Reading/LineSpacing" },
        { "Magnetic", "title past the left edge", "ShownCoverCheck|at 1280x720 the text /Canvas/Title runs out of the window" },
        { "Scene0", "signpost button under the joystick", "ShownCoverCheck|at 1024x768 the on-screen joystick lies over the button /Canvas/Labs" },
        { "LabMenu", "caption too long for its button", "ShownCoverCheck|at 1024x768 the caption /Canvas/Back/|runs out of its button" },
        { "OpticsGeometric", "ray raised behind the bubble", "PropInViewCheck|at 1280x720 the prop /Props/ray has its middle behind the lesson's card (100 % of it hidden)" },
        { "OpticsGeometric", "ray's end behind the bubble's corner", "PropInViewCheck|at 1280x720 the prop /Props/ray is 40 % behind the lesson's card" },
        { "NuclearPhysics", "answers back over the nucleus", "PropInViewCheck|at 1280x720 the prop /Props/nucleus has its middle behind the answer /Canvas/answer1" },
        { "Magnetic", "picture misspelt", "PictureCheck|the image /Canvas/BackButton names the picture 'roundd'" },
        { "LabMenu", "owned places marked by colour alone", "OwnedMarksSceneCheck|which has no words" },
        { "Videos", "owned colour only a red-blind child cannot read on", "OwnedMarksSceneCheck|the label of the owned /Canvas/Videos/Escape|red-blind (protan)" },
        { "Login2", "no on-screen keyboard", "TypingCheck|the text field /Canvas/StudentID has no on-screen keyboard" },
    };

    /// <summary>
    /// Runs the chosen check twice on one loaded scene, before and after a single change, and
    /// expects the second run to report it. No frame is run after the change, so the check sees the
    /// objects just as the case left them.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void SceneChecks_CatchABrokenShippedScene(string scene, string breakage, string words)
    {
        using var h = Game();
        h.Load(scene);
        var s = h.Runtime.Scene;
        // A name with no arm of its own falls through to CoverCheck, so a row for a new check
        // needs an arm here or it runs the wrong one.
        ISceneCheck check = words.Split('|')[0] switch
        {
            "PetSceneCheck" => new PetSceneCheck(),
            "WayBackCheck" => new WayBackCheck(),
            "PictureCheck" => new Wondertrail.Game.Scripts.Presentation.PictureCheck(),
            "PropInViewCheck" => new Wondertrail.Game.Scripts.Lessons.PropInViewCheck(),
            "OwnedMarksSceneCheck" => new OwnedMarksSceneCheck(),
            "ShownCoverCheck" => new ShownCoverCheck(),
            "TypingCheck" => new TypingCheck(),
            _ => new CoverCheck(),
        };
        // The shipped scene must pass first; otherwise a problem found at the end might have been
        // there before the breakage.
        Assert.Empty(check.Check(s, scene));

        // Null in a scene without a following camera. Only the three pet breakages use it, and
        // their rows all name Compass2.
        var camera = s.AllObjects().SelectMany(o => o.Components.OfType<PetTrackerCam>()).FirstOrDefault();
        // There is no default: a breakage text that matches no case leaves the scene whole, and
        // the last assertion then fails for want of a problem.
        switch (breakage)
        {
            case "no dragon":
                camera!.dragon = null;
                break;
            case "firebird is the unicorn":
                // Two of the camera's pet fields now hold the same object, which is what "already
                // another pet" reports.
                camera!.firebird = camera.unicorn;
                break;
            case "dragon shows the unicorn":
                camera!.dragon!.GetComponent<ModelRenderer>()!.ModelName = "Unicorn";
                break;
            case "pause panel without its way back":
                // The button stays on screen and only loses what it does, so the check must look
                // at what a press would call, not just at whether a button is there.
                h.Object("/Canvas/PauseMenu/PausePanel/Back").GetComponent<Button>()!.OnClick.Persistent.Clear();
                break;
            case "no on-screen keyboard":
                h.Object("/Keyboard").SetActive(false);
                break;
            case "pause button hidden":
                h.Object("/Canvas/HudControls/PauseButton").SetActive(false);
                break;
            case "bubble across the pause button, in front":
                h.Object("/Canvas/speechbubble").GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(0, 240);
                // First among its siblings means drawn first, so the bubble ends up in front and
                // is reported as covering the button. The next case makes the same bubble but
                // keeps the order, and there the button is reported as lying over the bubble.
                h.Object("/Canvas/HudControls").SetAsFirstSibling();
                break;
            case "bubble across the pause button, behind":
                h.Object("/Canvas/speechbubble").GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(0, 240);
                break;
            case "a bubble's button on the pause button":
                var pause = h.Object("/Canvas/HudControls/PauseButton").GetComponent<RectTransform>()!;
                var continueA = h.Object("/Canvas/speechbubble/ContinueA");
                // The new parent comes before the copied values because anchors and position are
                // measured against the parent: with the same parent and the same five values, both
                // buttons fill the same rectangle. The move also explains the path
                // /Canvas/HudControls/ContinueA in the expected words.
                continueA.SetParent(pause.GameObject.Parent);
                var moved = continueA.GetComponent<RectTransform>()!;
                (moved.AnchorMin, moved.AnchorMax, moved.Pivot, moved.AnchoredPosition, moved.SizeDelta) = (pause.AnchorMin, pause.AnchorMax, pause.Pivot, pause.AnchoredPosition, pause.SizeDelta);
                break;
            case "title under the back button":
                h.Object("/Canvas/Title").GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(-200, -40);
                break;
            case "back button past the left edge":
                h.Object("/Canvas/BackButton").GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(40, -34);
                break;
            case "ray raised behind the bubble":
                h.Object("/Props/ray").Transform.LocalPosition = new System.Numerics.Vector3(98, 3.6f, 98);
                break;
            case "ray's end behind the bubble's corner":
                // Height and depth are those of the case before, and X is 10 greater. That leaves
                // 40 % of the ray hidden instead of 100 %, so this row tests the report of a
                // partly covered prop rather than of a hidden middle.
                h.Object("/Props/ray").Transform.LocalPosition = new System.Numerics.Vector3(108, 3.6f, 98);
                break;
            case "answers back over the nucleus":
                // the question about the atom is asked with its answers where they once stood, across the middle
                h.Object("/Props/nucleus").SetActive(true);
                foreach (var answer in new[] { "/Canvas/answer1", "/Canvas/answer2" })
                {
                    h.Object(answer).SetActive(true);
                    var place = h.Object(answer).GetComponent<RectTransform>()!;
                    // Only the height changes; each answer keeps its own X.
                    place.AnchoredPosition = place.AnchoredPosition with { Y = -40 };
                }

                break;
            case "picture misspelt":
                h.Object("/Canvas/BackButton").GetComponent<Image>()!.Sprite = "roundd";
                break;
            case "owned places marked by colour alone":
                // A mark with no letters, so the text is not empty and yet has no words for the
                // check to find.
                s.AllObjects().SelectMany(o => o.Components.OfType<OwnedMarks>()).Single().ownedText = " ✓ ";
                break;
            case "owned colour only a red-blind child cannot read on":
                s.AllObjects().SelectMany(o => o.Components.OfType<OwnedMarks>()).Single().ownedColor = "#ff7b7b";
                break;
            case "title under a reading button":
                h.Object("/Canvas/Reading/Title").GetComponent<RectTransform>()!.AnchoredPosition = h.Object("/Canvas/Reading/TextSize").GetComponent<RectTransform>()!.AnchoredPosition;
                break;
            case "panel over the reading buttons":
                h.Object("/Canvas/Card").GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(1000, 440);
                // Size alone is not enough: the card must also be drawn after the reading buttons
                // to lie over them.
                h.Object("/Canvas/Card").SetAsLastSibling();
                break;
            case "title past the left edge":
                h.Object("/Canvas/Title").GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(-700, -100);
                break;
            case "signpost button under the joystick":
                var labs = h.Object("/Canvas/Labs").GetComponent<RectTransform>()!;
                (labs.AnchoredPosition, labs.SizeDelta) = (labs.AnchoredPosition with { X = -275 }, new System.Numerics.Vector2(250, 68));
                break;
            case "caption too long for its button":
                // Wrapping and best fit are switched off along with the longer text, since either
                // could make the caption fit its button after all.
                var caption = h.Object("/Canvas/Back").GetComponentInChildren<Text>()!;
                (caption.Value, caption.Wrap, caption.BestFit) = ("Back to where you were before", false, false);
                break;
            case "back button loads nothing":
                h.Object("/Canvas/BackButton").GetComponent<Button>()!.OnClick.Persistent.Clear();
                break;
        }

        var problems = check.Check(s, scene).ToList();
        // All the pieces must be in the same problem; pieces spread over several problems do not
        // count. Other problems may be reported beside it.
        Assert.Contains(problems, p => words.Split('|')[1..].All(p.Contains));
    }

    public static TheoryData<string, string> EscapeGoesBack => new()
    {
        // a scene without a pause panel, and where Escape takes the child
        { "Magnetic", "LabMenu" },
        { "UniFace2", "Scene0" },
        { "Settings", "Main" },
        { "Scene0Tutorial", "Main" },
    };

    /// <summary>
    /// The second column is the scene that must be active after one press of Escape. The quit flag
    /// is tested too, because Escape must lead back and not ask the game to close.
    /// </summary>
    [Theory]
    [MemberData(nameof(EscapeGoesBack))]
    public void Escape_WithoutAPausePanel_GoesBackAsTheButtonOnScreenDoes(string scene, string back)
    {
        using var h = Game();
        h.Load(scene);
        h.Frames(2);
        h.Runtime.Input.Press(Key.Escape);
        h.Frames(2);
        Assert.Equal(back, h.Runtime.ActiveSceneName);
        Assert.False(h.Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_InAWalkingScene_OpensAndClosesThePausePanel_WhoseWayBackLetsTimeRunAgain()
    {
        using var h = Game();
        h.Load("Sound2");
        h.Frames(2);
        h.Runtime.Input.Press(Key.Escape);
        h.Frames(1);
        // The key is let go and a frame run, so that the second Press starts from a key that is
        // up.
        h.Runtime.Input.Release(Key.Escape);
        h.Frames(1);
        Assert.True(h.Shown("/Canvas/PauseMenu/PausePanel"));
        // Opening the panel stops time, and closing it with the same key must set the scale back
        // to 1.
        Assert.Equal(0f, h.Runtime.Time.TimeScale);

        h.Runtime.Input.Press(Key.Escape);
        h.Frames(1);
        h.Runtime.Input.Release(Key.Escape);
        h.Frames(1);
        Assert.False(h.Shown("/Canvas/PauseMenu/PausePanel"));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);

        // The panel is opened again, this time by its button, so that Back is pressed while the
        // game is paused. The scale of 1 at the end then shows that leaving this way does not
        // carry the stopped time into LabMenu.
        UiPointer.Click(h.Object("/Canvas/PauseMenu/PauseButton"), () => h.Frames(1));
        UiPointer.Click(h.Object("/Canvas/PauseMenu/PausePanel/Back"), () => h.Frames(1));
        // A scene asked for is loaded as a later frame runs, so one more is given before the
        // active scene is read.
        h.Frames(1);
        Assert.Equal("LabMenu", h.Runtime.ActiveSceneName);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Escape_WhileTypingInTheIdentityForm_OnlyCancelsTheTyping_ThenItSignsOut()
    {
        using var h = Game();
        h.Load("Login2");
        h.Frames(2);
        var signOuts = 0;
        // The counter is added beside what the button already does. It rises only when the
        // button's OnClick is raised, so it shows that Escape signs out by way of the button.
        h.Object("/Canvas/SignOut").GetComponent<Button>()!.OnClick.AddListener(() => signOuts++);
        UiPointer.Click(h.Object("/Canvas/StudentID"), () => h.Frames(1));
        Assert.True(h.Object("/Canvas/StudentID").GetComponent<InputField>()!.IsFocused);

        // The first Escape must be used up by the text field: the focus goes and the count stays
        // 0. Only the second, with nothing focused, raises it to 1.
        h.Runtime.Input.Press(Key.Escape);
        h.Frames(1);
        h.Runtime.Input.Release(Key.Escape);
        h.Frames(1);
        Assert.False(h.Object("/Canvas/StudentID").GetComponent<InputField>()!.IsFocused);
        Assert.Equal(0, signOuts);

        h.Runtime.Input.Press(Key.Escape);
        h.Frames(1);
        Assert.Equal(1, signOuts);
    }
}
