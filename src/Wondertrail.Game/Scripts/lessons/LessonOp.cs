namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The kinds of thing a lesson does at its scene start, its steps, its zone entry and its end.</summary>
public enum LessonOpKind
{
    /// <summary>Show the named object fields.</summary>
    Show,

    /// <summary>Hide the named object fields.</summary>
    Hide,

    /// <summary>Hide every object of a list field.</summary>
    HideEach,

    /// <summary>Show the continue button exactly when the current step is not step 0.</summary>
    ContinueUnlessFirstStep,

    /// <summary>Call <c>hideAllTxtObjects</c>.</summary>
    HideTexts,

    /// <summary>Set <c>index_txt</c> to −1 and <c>index_obj</c> to 0.</summary>
    ResetCounters,

    /// <summary>Take the achievement ledger of the object "Tracker" into <c>achievementTracker</c>.</summary>
    FindTracker,

    /// <summary>Take the audio manager of the object "/Song" into <c>audioMgr</c>.</summary>
    FindAudio,

    /// <summary>Queue a clip field on the audio manager, looping.</summary>
    PlayLooping,

    /// <summary>Stop the audio manager's effect.</summary>
    StopClip,

    /// <summary>Clear the continue button's code listeners and add <c>UpdateTutorial</c>.</summary>
    RewireContinue,

    /// <summary>Add one to "coins" and keep the sum in <c>coin</c>.</summary>
    PayUnicoin,

    /// <summary>Store an integer preference.</summary>
    SetPref,

    /// <summary>Mark an achievement item completed.</summary>
    Complete,

    /// <summary>Set an achievement item's value.</summary>
    SetValue,

    /// <summary>Multiply an achievement item's value.</summary>
    MultiplyValue,

    /// <summary>Load a scene by name.</summary>
    LoadScene,
}

/// <summary>One thing a lesson does; <see cref="Do"/> builds them.</summary>
/// <param name="Kind">What to do.</param>
/// <param name="Names">Field names, or the category and item of an achievement, or a preference key or scene name.</param>
/// <param name="Number">The preference value, achievement value or factor.</param>
public sealed record LessonOp(LessonOpKind Kind, string[] Names, double Number = 0)
{
    /// <inheritdoc />
    public override string ToString() => Names.Length == 0 ? Kind.ToString() : $"{Kind} {string.Join(", ", Names)}";
}

/// <summary>Readable builders for the lesson tables.</summary>
public static class Do
{
    /// <summary>The continue button's field.</summary>
    public const string Continue = "continueBtn";

    /// <summary>Text hiding.</summary>
    public static readonly LessonOp HideTexts = new(LessonOpKind.HideTexts, []);

    /// <summary>Counter reset.</summary>
    public static readonly LessonOp Reset = new(LessonOpKind.ResetCounters, []);

    /// <summary>Shows the continue button.</summary>
    public static readonly LessonOp ShowContinue = new(LessonOpKind.Show, [Continue]);

    /// <summary>Hides the continue button.</summary>
    public static readonly LessonOp HideContinue = new(LessonOpKind.Hide, [Continue]);

    /// <summary>Shows the continue button except at step 0.</summary>
    public static readonly LessonOp ContinueUnlessFirstStep = new(LessonOpKind.ContinueUnlessFirstStep, []);

    /// <summary>Finds the achievement ledger.</summary>
    public static readonly LessonOp FindTracker = new(LessonOpKind.FindTracker, []);

    /// <summary>Finds the audio manager.</summary>
    public static readonly LessonOp FindAudio = new(LessonOpKind.FindAudio, []);

    /// <summary>Stops the audio manager's effect.</summary>
    public static readonly LessonOp StopClip = new(LessonOpKind.StopClip, []);

    /// <summary>Rewires the continue button to <c>UpdateTutorial</c>.</summary>
    public static readonly LessonOp RewireContinue = new(LessonOpKind.RewireContinue, []);

    /// <summary>Pays one unicoin.</summary>
    public static readonly LessonOp PayUnicoin = new(LessonOpKind.PayUnicoin, []);

    /// <summary>Shows fields.</summary>
    public static LessonOp Show(params string[] fields) => new(LessonOpKind.Show, fields);

    /// <summary>Hides fields.</summary>
    public static LessonOp Hide(params string[] fields) => new(LessonOpKind.Hide, fields);

    /// <summary>Hides every object of a list field.</summary>
    public static LessonOp HideEach(string listField) => new(LessonOpKind.HideEach, [listField]);

    /// <summary>Queues a clip field, looping.</summary>
    public static LessonOp PlayLooping(string clipField) => new(LessonOpKind.PlayLooping, [clipField]);

    /// <summary>Stores an integer preference.</summary>
    public static LessonOp SetPref(string key, int value) => new(LessonOpKind.SetPref, [key], value);

    /// <summary>Marks an achievement item completed.</summary>
    public static LessonOp Complete(string category, string item) => new(LessonOpKind.Complete, [category, item]);

    /// <summary>Sets an achievement item's value.</summary>
    public static LessonOp SetValue(string category, string item, double value) => new(LessonOpKind.SetValue, [category, item], value);

    /// <summary>Multiplies an achievement item's value.</summary>
    public static LessonOp MultiplyValue(string category, string item, double factor) => new(LessonOpKind.MultiplyValue, [category, item], factor);

    /// <summary>Loads a scene.</summary>
    public static LessonOp Load(string scene) => new(LessonOpKind.LoadScene, [scene]);

    /// <summary>Hand-over end: text hiding, the hides, the optional counter reset, then the next trigger zone shown.</summary>
    public static LessonOp[] HandOver(string[] hides, bool reset = true) =>
        [HideTexts, Hide(hides), .. reset ? [Reset] : Array.Empty<LessonOp>(), Show("nextTrigger")];

    /// <summary>Reward end: text hiding, the hides, the optional reset, a unicoin, the item completed, "Scene8".</summary>
    public static LessonOp[] Reward(string[] hides, string category, string item, bool reset = true) =>
        [HideTexts, Hide(hides), .. reset ? [Reset] : Array.Empty<LessonOp>(), PayUnicoin, Complete(category, item), Load("Scene8")];

    /// <summary>A step-action table from (step, actions) rows.</summary>
    public static IReadOnlyDictionary<int, LessonOp[]> Steps(params (int Step, LessonOp[] Actions)[] rows) =>
        rows.ToDictionary(r => r.Step, r => r.Actions);
}
