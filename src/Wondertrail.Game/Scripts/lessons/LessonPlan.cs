namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>When a lesson runs its first step.</summary>
public enum LessonStart
{
    /// <summary>Step 0 runs as soon as the scene starts.</summary>
    SceneStart,

    /// <summary>The lesson waits until something enters its trigger zone and the entry test passes.</summary>
    Zone,
}

/// <summary>How the scene-start walk treats the objects of <c>ObjectList</c>.</summary>
public enum WalkKind
{
    /// <summary>Every object is bound if its name is one of the lesson's names, then hidden.</summary>
    HideAll,

    /// <summary>Objects with a keep-state name are bound and left as authored; every other object is bound by name and hidden.</summary>
    KeepState,

    /// <summary>Every object is bound by name, then shown.</summary>
    ShowAll,

    /// <summary>Objects with a keep-state name are bound and left as authored; every other object is bound by name and shown.</summary>
    KeepStateShowRest,
}

/// <summary>Which texts <c>hideAllTxtObjects</c> hides after the lesson's hide set.</summary>
public enum TextHiding
{
    /// <summary>The hide set, then every object of <c>InstructionTextList</c>.</summary>
    TextList,

    /// <summary>The hide set, then every direct child of the speech bubble that carries a text.</summary>
    Bubble,

    /// <summary>The bubble's text children first, then the hide set.</summary>
    BubbleThenHideSet,
}

/// <summary>What a trigger contact must satisfy before a zone-start lesson advances.</summary>
public enum EntryTest
{
    /// <summary>The entering object is the pet (tag "Player") and the speech bubble is not showing.</summary>
    PetAndBubbleHidden,

    /// <summary>The speech bubble is not showing; any collider will do.</summary>
    BubbleHidden,

    /// <summary>The entering object is the pet; the bubble is not looked at.</summary>
    PetOnly,

    /// <summary>Every contact advances one step.</summary>
    None,
}

/// <summary>What an answer does to the question text.</summary>
public enum AnswerForm
{
    /// <summary>The question text is hidden before either branch.</summary>
    HideFirst,

    /// <summary>The question text is hidden only by the right answer.</summary>
    HideOnRight,

    /// <summary>The question text stays in view.</summary>
    KeepQuestion,
}

/// <summary>
/// The scene-start walk: its kind and the names it binds, in the order it tests them. A plain name (written
/// <c>nameof(field)</c>, so the compiler checks it) binds the object of that name to the field of that name;
/// <c>Binding.Of("dakota", nameof(bubblina))</c> binds the object named "dakota" to the field <c>bubblina</c>.
/// </summary>
public sealed class LessonWalk
{
    private LessonWalk(WalkKind kind, Binding[] keepState, Binding[] names)
    {
        Kind = kind;
        KeepStateNames = keepState;
        Names = names;
    }

    /// <summary>The walk kind.</summary>
    public WalkKind Kind { get; }

    /// <summary>The keep-state names (empty for the hide-all and show-all walks).</summary>
    public IReadOnlyList<Binding> KeepStateNames { get; private init; }

    /// <summary>The other names the walk binds.</summary>
    public IReadOnlyList<Binding> Names { get; private init; }

    /// <summary>Every binding, keep-state names first.</summary>
    public IEnumerable<Binding> All => KeepStateNames.Concat(Names);

    /// <summary>When set, the walk shows the continue button after hiding each object.</summary>
    public bool ShowsContinueEachObject { get; private init; }

    /// <summary>Binds the names and hides every object.</summary>
    public static LessonWalk HideAll(params Binding[] names) => new(WalkKind.HideAll, [], names);

    /// <summary>Binds the names and shows every object.</summary>
    public static LessonWalk ShowAll(params Binding[] names) => new(WalkKind.ShowAll, [], names);

    /// <summary>Leaves the keep-state objects as authored and hides the rest.</summary>
    public static LessonWalk KeepState(Binding[] keep, params Binding[] names) => new(WalkKind.KeepState, keep, names);

    /// <summary>Leaves the keep-state objects as authored and shows the rest.</summary>
    public static LessonWalk KeepStateShowRest(Binding[] keep, params Binding[] names) => new(WalkKind.KeepStateShowRest, keep, names);

    /// <summary>This walk, also showing the continue button after each object it hides.</summary>
    public LessonWalk ShowingContinueEachObject() => new(Kind, [], [])
    {
        KeepStateNames = KeepStateNames,
        Names = Names,
        ShowsContinueEachObject = true,
    };
}

/// <summary>An object name of <c>ObjectList</c> and the field it is stored in.</summary>
public sealed record Binding(string Name, string Field)
{
    /// <summary>The object named <paramref name="name"/>, stored in the field of another name.</summary>
    public static Binding Of(string name, string field) => new(name, field);

    /// <summary>The object named like the field <paramref name="field"/>, stored in it.</summary>
    public static implicit operator Binding(string field) => new(field, field);
}

/// <summary>One question of a lesson: the step that asks it, its handler, its answer pair and its feedback pair.</summary>
/// <param name="Step">The step index at which the question is asked.</param>
/// <param name="Handler">The public handler the answer buttons call ("answer", "answertwo", ...).</param>
/// <param name="AnswerA">First answer button field.</param>
/// <param name="AnswerB">Second answer button field.</param>
/// <param name="RightText">Feedback text field shown for the right answer.</param>
/// <param name="WrongText">Feedback text field shown for a wrong answer.</param>
/// <param name="Form">What the answer does to the question text.</param>
public sealed record Question(int Step, string Handler, string AnswerA, string AnswerB, string RightText, string WrongText, AnswerForm Form)
{
    /// <summary>A further field the right answer shows, after the right text and before the continue button.</summary>
    public string? AlsoShowsOnRight { get; init; }

    /// <summary>When set, the handler first logs "valueofcorrectis" followed by the answer's truth.</summary>
    public bool LogsAnswer { get; init; }
}

/// <summary>
/// Everything in which one lesson differs from another: its start, step table, walk, text hiding, step actions,
/// questions, entry test and end. The machine in <see cref="LessonStepMachine"/> reads it; nothing here runs.
/// </summary>
public sealed class LessonPlan
{
    /// <summary>When step 0 runs.</summary>
    public required LessonStart Starts { get; init; }

    /// <summary>The step table: entry k is how many further <c>ObjectList</c> objects step k reveals.</summary>
    public required int[] Steps { get; init; }

    /// <summary>The scene-start walk.</summary>
    public required LessonWalk Walk { get; init; }

    /// <summary>How texts are hidden.</summary>
    public TextHiding TextHiding { get; init; } = TextHiding.TextList;

    /// <summary>The fields that text hiding hides besides the instruction texts.</summary>
    public string[] HideSet { get; init; } = [];

    /// <summary>Scene start, before the step table is built and the list walked.</summary>
    public LessonOp[] BeforeWalk { get; init; } = [];

    /// <summary>Scene start, after the walk, the text hiding and the counter reset, before step 0 of a scene-start lesson.</summary>
    public LessonOp[] AfterSetup { get; init; } = [];

    /// <summary>Scene start of a scene-start lesson, after step 0 has run.</summary>
    public LessonOp[] AfterFirstStep { get; init; } = [];

    /// <summary>The entry test of a zone-start lesson.</summary>
    public EntryTest Entry { get; init; } = EntryTest.PetAndBubbleHidden;

    /// <summary>What a passing zone entry does before it advances.</summary>
    public LessonOp[] OnEntry { get; init; } = [];

    /// <summary>Step actions by step index, run after text hiding and before the reveal.</summary>
    public IReadOnlyDictionary<int, LessonOp[]> StepActions { get; init; } = new Dictionary<int, LessonOp[]>();

    /// <summary>Step actions that every step runs, after its own.</summary>
    public LessonOp[] EveryStep { get; init; } = [];

    /// <summary>What every step does after its text is shown.</summary>
    public LessonOp[] AfterEveryStep { get; init; } = [];

    /// <summary>The questions, one handler each.</summary>
    public Question[] Questions { get; init; } = [];

    /// <summary>The end, in order.</summary>
    public required LessonOp[] End { get; init; }
}
