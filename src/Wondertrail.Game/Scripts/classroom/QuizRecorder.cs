using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>
/// What every quiz recorder does: it listens to the answer buttons of its lesson's questions, holds the caption of a
/// wrong answer, and at each press of a right answer adds an answer document to the collection "user". What differs
/// from one recorder to the next (subject tag, log tag, the names of its fields) is its row of
/// <see cref="QuizRecorderTable"/>; the recorder classes only declare their fields.
/// </summary>
public abstract class QuizRecorder : Behaviour
{
    private static readonly ConcurrentDictionary<Type, Slot[]> Slots = new();

    /// <summary>The document store, taken when the scene starts.</summary>
    public IDocumentStore? db;

    /// <summary>The right-answer and wrong-answer buttons of question 1.</summary>
    public GameObject correctButton1 = null!, incorrectButton1 = null!;

    /// <summary>This recorder's row of the table.</summary>
    public RecorderRow Row => QuizRecorderTable.Rows[GetType().Name];

    /// <summary>
    /// The fields and actions of each question, found by the names the row gives; throws when a name is missing, so a
    /// recorder that does not fit its row fails at once.
    /// </summary>
    internal static Slot[] SlotsOf(Type type) => Slots.GetOrAdd(type, t =>
    {
        var row = QuizRecorderTable.Rows[t.Name];
        return [.. row.Questions.Select((q, i) =>
        {
            var k = i + 1;
            var n = k.ToString(CultureInfo.InvariantCulture);
            return new Slot(q, k, Field(t, q.Label), Field(t, q.Right), Field(t, q.Wrong), Field(t, "correctButton" + n), Field(t, "incorrectButton" + n),
                Field(t, row.HeldName(k)), Method(t, row.ActionName(k, correct: true)), Method(t, row.ActionName(k, correct: false)));
        })];
    });

    /// <summary>The wrong answer of question <paramref name="k"/>: holds its caption's current text.</summary>
    protected void Incorrect(int k)
    {
        var slot = SlotsOf(GetType())[k - 1];
        slot.Held.SetValue(this, Widgets.TextOf(slot.Object(this, slot.Wrong)));
    }

    /// <summary>The right answer of question <paramref name="k"/>: adds its answer document without waiting.</summary>
    protected void Correct(int k)
    {
        var row = Row;
        var slot = SlotsOf(GetType())[k - 1];
        var suffix = row.Questions.Count > 1 ? " " + k.ToString(CultureInfo.InvariantCulture) : string.Empty;
        var log = Runtime.Log;
        if (slot.Question.TracesCreate)
        {
            log.Info(row.LogTag + ": Create Dictionary" + suffix);
        }

        var store = db!;
        var users = store.Collection("user");
        var prefs = Runtime.Prefs;
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal) { ["UserID"] = prefs.GetString(PrefKeys.UserID) };
        if (row.WritesStudentId)
        {
            fields["StudentID"] = prefs.GetString(PrefKeys.StudentID);
        }

        fields["Teacher"] = prefs.GetString(PrefKeys.Teacher);
        fields["grade"] = prefs.GetString(PrefKeys.Grade);
        fields["Year"] = prefs.GetString(PrefKeys.Year);
        fields["School"] = prefs.GetString(PrefKeys.School);
        fields["Question1"] = Widgets.TextOf(slot.Object(this, slot.Label));
        fields["Correct1"] = Widgets.TextOf(slot.Object(this, slot.Right));
        fields["Incorrect1"] = (string?)slot.Held.GetValue(this) ?? string.Empty;
        fields["myTimestamp"] = store.ServerTimestamp;
        fields["lab"] = row.Lab;
        log.Info(row.LogTag + ": Dictionary Created" + suffix);
        users.AddAsync(fields).ContinueOnMainThread(Runtime.MainThread, added =>
        {
            if (added.IsCompletedSuccessfully)
            {
                log.Info($"Added document with ID: {added.Result.Id}.");
            }
        });
        log.Info(row.LogTag + ": Continue with executed" + suffix);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        db = CloudLookup.Store(Runtime);
        foreach (var slot in SlotsOf(GetType()))
        {
            slot.Held.SetValue(this, string.Empty);
            Widgets.Click(slot.Object(this, slot.WrongButton)).AddListener(slot.IncorrectAction.CreateDelegate<Action>(this));
            Widgets.Click(slot.Object(this, slot.RightButton)).AddListener(slot.CorrectAction.CreateDelegate<Action>(this));
        }
    }

    private static FieldInfo Field(Type type, string name) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.Public) ?? throw new MissingFieldException(type.Name, name);

    private static MethodInfo Method(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) ?? throw new MissingMethodException(type.Name, name);

    /// <summary>The fields and actions of one question of a recorder class.</summary>
    internal sealed record Slot(RecorderQuestion Question, int Number, FieldInfo Label, FieldInfo Right, FieldInfo Wrong, FieldInfo RightButton, FieldInfo WrongButton,
        FieldInfo Held, MethodInfo CorrectAction, MethodInfo IncorrectAction)
    {
        public GameObject Object(QuizRecorder recorder, FieldInfo field) =>
            field.GetValue(recorder) as GameObject ?? throw new InvalidOperationException($"{recorder.GetType().Name}.{field.Name} is not set");
    }
}

/// <summary>A quiz recorder of one question.</summary>
public abstract class OneQuestionRecorder : QuizRecorder
{
    /// <summary>The held wrong answer.</summary>
    public string incorrectResponse = string.Empty;

    /// <summary>A press of the right answer.</summary>
    public void actionCorrect() => Correct(1);

    /// <summary>A press of the wrong answer.</summary>
    public void actionIncorrect() => Incorrect(1);
}

/// <summary>A quiz recorder of two questions.</summary>
public abstract class TwoQuestionRecorder : QuizRecorder
{
    /// <summary>The buttons of question 2.</summary>
    public GameObject correctButton2 = null!, incorrectButton2 = null!;

    /// <summary>The held wrong answers.</summary>
    public string incorrectResponse1 = string.Empty, incorrectResponse2 = string.Empty;

    /// <summary>Question 1, right.</summary>
    public void actionCorrect1() => Correct(1);

    /// <summary>Question 1, wrong.</summary>
    public void actionIncorrect1() => Incorrect(1);

    /// <summary>Question 2, right.</summary>
    public void actionCorrect2() => Correct(2);

    /// <summary>Question 2, wrong.</summary>
    public void actionIncorrect2() => Incorrect(2);
}

/// <summary>A quiz recorder of three questions.</summary>
public abstract class ThreeQuestionRecorder : TwoQuestionRecorder
{
    /// <summary>The buttons of question 3.</summary>
    public GameObject correctButton3 = null!, incorrectButton3 = null!;

    /// <summary>The held wrong answer of question 3.</summary>
    public string incorrectResponse3 = string.Empty;

    /// <summary>Question 3, right.</summary>
    public void actionCorrect3() => Correct(3);

    /// <summary>Question 3, wrong.</summary>
    public void actionIncorrect3() => Incorrect(3);
}
