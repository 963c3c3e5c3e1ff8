/*
 * Tests the family of quiz recorders, the QuizRecorder subclasses that send a document to the
 * cloud for each right answer, against the table that describes them. Build finds a recorder by
 * its type name and gives it an object for each of its public GameObject fields, so one theory can
 * run the whole family without a scene per class. The tests then press buttons or call actions,
 * fetch the stored documents in order and compare them with the recorder's table row.
 * HeliumQuizMgr, which only switches objects on and off, is covered as well.
 */
using System.Reflection;
using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

using static Wondertrail.Game.Tests.Classroom.ClassroomGame;

namespace Wondertrail.Game.Tests.Classroom;

public sealed class RecorderTests
{
    /// <summary>
    /// The full set of fields in an answer document; the family test drops StudentID for the one
    /// recorder that does not send it.
    /// </summary>
    private static readonly string[] AnswerFields = ["UserID", "StudentID", "Teacher", "grade", "Year", "School", "lab", "Question1", "Correct1", "Incorrect1", "myTimestamp", "answeredAt"];

    /// <summary>
    /// Passes names rather than types, so each recorder shows up as its own test case and is looked
    /// up again in Build.
    /// </summary>
    public static TheoryData<string> Recorders() => [.. RecorderNames()];

    /// <summary>
    /// Found by reflection, so a new concrete subclass joins the theory by itself. The ordinal sort
    /// lets the result be compared with the sorted table keys.
    /// </summary>
    private static string[] RecorderNames() => [.. typeof(QuizRecorder).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(QuizRecorder)) && !t.IsAbstract).Select(t => t.Name).Order(StringComparer.Ordinal)];

    [Fact]
    public void Family_HasThirtyEightRecordersCoveringSixtyOneQuestions()
    {
        var types = RecorderNames();

        Assert.Equal(38, types.Length);
        // Compares both ways: a class without a table row fails, and so does a row without a
        // class. Adding a recorder means changing the table and the two totals here.
        Assert.Equal(QuizRecorderTable.Rows.Keys.Order(StringComparer.Ordinal), types);
        Assert.Equal(61, QuizRecorderTable.Rows.Values.Sum(r => r.Questions.Count));
    }

    [Theory]
    [MemberData(nameof(Recorders))]
    public void Recorder_SendsOneDocumentPerRightAnswerWithThatQuestionsHeldWrongAnswer(string recorder)
    {
        using var game = ClassroomGame.Start(scenes: c => c.Register("Quiz", s => Build(s, recorder)));
        SetIdentity(game);
        game.Harness.Load("Quiz");
        // The concrete type is known only by name, so the component is picked by its base class;
        // Single fails if there are none or several.
        var component = (QuizRecorder)game.Object("Recorder").Components.Single(c => c is QuizRecorder);
        var row = component.Row;

        // a wrong answer to question 1 only, pressed twice; then every question right in order.
        Press(Button(component, "incorrectButton1"));
        // The second press must change nothing: the document is expected to hold the wrong text
        // once, not twice.
        Press(Button(component, "incorrectButton1"));
        // k counts from 1 to match field names such as correctButton1, while the row's list counts
        // from 0, hence the k - 1 further down.
        for (var k = 1; k <= row.Questions.Count; k++)
        {
            Press(Button(component, "correctButton" + k));
        }

        // The documents come back in the order stored and the questions were answered in order, so
        // docs[k - 1] belongs to question k.
        var docs = game.Documents("user", row.Questions.Count);
        Assert.Equal(row.Questions.Count, docs.Count);
        for (var k = 1; k <= row.Questions.Count; k++)
        {
            var q = row.Questions[k - 1];
            var fields = docs[k - 1].Fields;
            var expected = recorder == "StoreSound2" ? AnswerFields.Where(f => f != "StudentID") : AnswerFields;
            Assert.Equal(expected.Order(StringComparer.Ordinal), fields.Keys.Order(StringComparer.Ordinal));
            // The row names fields, and Build gave each label the text "text of " plus its field
            // name. For CloudGeoPhysics1 the label is Text9 and the right answer a1, so the
            // document must hold "text of Text9" and "text of a1".
            Assert.Equal("text of " + q.Label, fields["Question1"].Text);
            Assert.Equal("text of " + q.Right, fields["Correct1"].Text);
            // Only question 1 was answered wrongly, so a held answer that leaked into another
            // question would show here.
            Assert.Equal(k == 1 ? "text of " + q.Wrong : string.Empty, fields["Incorrect1"].Text);
            Assert.Equal(row.Lab, fields["lab"].Text);
            Assert.Equal("uid-7", fields["UserID"].Text);
            Assert.Equal("Ms Rivera", fields["Teacher"].Text);
            Assert.Equal("5", fields["grade"].Text);
            Assert.Equal(DocumentValueKind.Timestamp, fields["myTimestamp"].Kind);
            Assert.Equal(DocumentValueKind.Timestamp, fields["answeredAt"].Kind);
            // Log lines carry the question number only where a recorder has several questions:
            // CloudGeoPhysics1, with three, logs "Geo1: Dictionary Created 2" for its second, and
            // a recorder with one question logs no number.
            var n = row.Questions.Count > 1 ? " " + k : string.Empty;
            // Equality instead of a plain check, because a question whose TracesCreate is false
            // must not have logged this line.
            Assert.Equal(q.TracesCreate, game.Logged($"{row.LogTag}: Create Dictionary{n}"));
            Assert.True(game.Logged($"{row.LogTag}: Dictionary Created{n}"));
            Assert.True(game.Logged($"{row.LogTag}: Continue with executed{n}"));
        }

        // The completion lines may come after the documents are stored, so the test keeps running
        // frames until each id has been logged.
        game.WaitFor("the completion lines", () => docs.All(d => game.Logged($"Added document with ID: {d.Id}.")));
    }

    /// <summary>
    /// The label, right and wrong columns are names of fields on the recorder, not captions. They
    /// follow no common pattern: the right answer is a in one class and a2 in another, and the
    /// first action may or may not end in 1.
    /// </summary>
    [Theory]
    [InlineData("CloudAstroPhysics1", "astro", "Astro1", "Text8", "a", "b", "actionCorrect1")]
    [InlineData("CloudGeoPhysics1", "geophysics", "Geo1", "Text9", "a1", "a2", "actionCorrect1")]
    [InlineData("CloudP2", "poppy", "Poppy2", "Text1", "p6", "p5", "actionCorrect")]
    [InlineData("StoreMgr", "poppy", "Poppy1", "Text4", "p2", "p1", "actionCorrect1")]
    [InlineData("StoreBee1", "bee", "Bee1", "Text6", "b1", "b2", "actionCorrect")]
    [InlineData("StoreS1", "salmon", "Salmon1", "Text9", "s2", "s1", "actionCorrect1")]
    [InlineData("StoreThermoD1", "thermod", "ThermoD1", "Text6", "a2", "a1", "actionCorrect1")]
    [InlineData("StorePetFly2", "petfly", "PetFly2", "Text2", "a2", "a1", "actionCorrect1")]
    [InlineData("CloudTraits1", "traits", "Traits1", "Text7", "a1", "a2", "actionCorrect")]
    public void Recorder_FirstQuestionIsWiredToItsOwnFields(string recorder, string lab, string tag, string label, string right, string wrong, string action)
    {
        var row = QuizRecorderTable.Rows[recorder];
        var type = typeof(QuizRecorder).Assembly.GetTypes().Single(t => t.Name == recorder);

        Assert.Equal((lab, tag), (row.Lab, row.LogTag));
        // TracesCreate is copied from the row itself, so this comparison decides only the three
        // field names.
        Assert.Equal(new RecorderQuestion(label, right, wrong, row.Questions[0].TracesCreate), row.Questions[0]);
        Assert.NotNull(type.GetMethod(action, Type.EmptyTypes));
        // A missing field gives null here, which fails as a type mismatch instead of throwing.
        Assert.All(new[] { label, right, wrong }, f => Assert.Equal(typeof(GameObject), type.GetField(f)?.FieldType));
    }

    [Fact]
    public void CloudTraits1_NamesItsFirstActionsWithoutANumber()
    {
        var type = typeof(CloudTraits1);

        // The ordinal sort fixes the order: a name comes before the same name with a digit, and
        // "Correct" before "Incorrect".
        Assert.Equal(["actionCorrect", "actionCorrect2", "actionIncorrect", "actionIncorrect2"], type.GetMethods().Select(m => m.Name).Where(n => n.StartsWith("action", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.NotNull(type.GetField("incorrectResponse1"));
        Assert.NotNull(type.GetField("incorrectResponse2"));
    }

    [Fact]
    public void GeoPhysics_WrongOnTheSecondQuestionOnlyMarksOnlyTheSecondDocument()
    {
        using var game = ClassroomGame.Start(scenes: c => c.Register("Quiz", s => Build(s, nameof(CloudGeoPhysics1))));
        game.Harness.Load("Quiz");
        var geo = game.Object("Recorder").GetComponent<CloudGeoPhysics1>()!;

        // The wrong answer to question 2 comes before any right one, so the right answer to
        // question 1 is sent while it is held. It must stay out of that document and appear only
        // in the second, as "text of a4".
        geo.actionIncorrect2();
        geo.actionCorrect1();
        geo.actionCorrect2();
        geo.actionCorrect3();

        var docs = game.Documents("user", 3);
        Assert.Equal(["", "text of a4", ""], docs.Select(d => d.Fields["Incorrect1"].Text));
        // This test sets no identity, so the user id is sent as an empty text.
        Assert.All(docs, d => Assert.Equal(string.Empty, d.Fields["UserID"].Text));
    }

    [Fact]
    public void Recorder_TwoRightPressesSendTwoDocumentsAndReadTheIdentityAtEachPress()
    {
        using var game = ClassroomGame.Start(scenes: c => c.Register("Quiz", s => Build(s, nameof(CloudMagnetic1))));
        SetIdentity(game);
        game.Harness.Load("Quiz");
        var magnetic = game.Object("Recorder").GetComponent<CloudMagnetic1>()!;
        Widgets.SetText(magnetic.a2, "caption shown at the press");
        Press(magnetic.incorrectButton1);
        // The caption changes between the wrong press and the right one. The documents must show
        // the earlier text, so the recorder has to copy it at the wrong press and not read the
        // label when sending.
        Widgets.SetText(magnetic.a2, "caption changed later");

        Press(magnetic.correctButton1);
        // Waits until the first document is stored before the school changes, which settles the
        // order the two are read back in.
        game.Documents("user", 1);
        game.Runtime.Prefs.SetString("xxSchool", "New School");
        Press(magnetic.correctButton1);

        var docs = game.Documents("user", 2);
        Assert.Equal(2, docs.Count);
        Assert.NotEqual(docs[0].Id, docs[1].Id);
        Assert.Equal(["Oak Hill", "New School"], docs.Select(d => d.Fields["School"].Text));
        // Both documents carry the wrong answer, so a right press does not clear what is held.
        Assert.All(docs, d => Assert.Equal("caption shown at the press", d.Fields["Incorrect1"].Text));
        // Flattens each document to sorted key=value text, leaving out the two times and the
        // school, which may differ between presses, so that one comparison covers the remaining
        // fields.
        var withoutTimeAndSchool = docs.Select(d => string.Join("|", d.Fields.Where(f => f.Key is not "myTimestamp" and not "answeredAt" and not "School").OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value.Text))).ToArray();
        Assert.Equal(withoutTimeAndSchool[0], withoutTimeAndSchool[1]);
    }

    [Fact]
    public void HeliumQuizMgr_ShowsTheFeedbackOfEachAnswerAndSendsNothing()
    {
        using var game = ClassroomGame.Start(scenes: c => c.Register("Helium", s =>
        {
            var mgr = s.Create("Mgr").AddComponent<HeliumQuizMgr>();
            mgr.answer1 = s.Create("answer1");
            mgr.answer2 = s.Create("answer2");
            mgr.continueBtn = s.Create("continueBtn");
            mgr.textCorrect = s.Create("textCorrect");
            mgr.textIncorrect = s.Create("textIncorrect");
            // The continue button and both feedback texts start hidden, so the checks below can
            // tell that an answer brought them up.
            mgr.continueBtn.SetActive(false);
            mgr.textCorrect.SetActive(false);
            mgr.textIncorrect.SetActive(false);
        }));
        game.Harness.Load("Helium");
        var helium = game.Object("Mgr").GetComponent<HeliumQuizMgr>()!;
        string[] all = ["answer1", "answer2", "continueBtn", "textCorrect", "textIncorrect"];

        helium.answer(false);
        // The flags follow the order of the names in all: after a wrong answer both choices stay
        // up and only textIncorrect appears. The right answer below hides the choices and that
        // text, and shows textCorrect and the continue button.
        Assert.Equal([true, true, false, false, true], all.Select(game.Harness.Shown));
        helium.answer(true);
        Assert.Equal([false, false, true, true, false], all.Select(game.Harness.Shown));
        Assert.Equal(0, game.Cloud!.Outbox.PendingCount);
    }

    /// <summary>
    /// Writes the six preference keys that the identity form stores, so a recorder finds a player
    /// without a sign-in. It must run before the right presses, since the identity is read at each
    /// press.
    /// </summary>
    private static void SetIdentity(ClassroomGame game)
    {
        var prefs = game.Runtime.Prefs;
        prefs.SetString("xxUserID", "uid-7");
        prefs.SetString("xxStudentID", "S-17");
        prefs.SetString("xxTeacher", "Ms Rivera");
        prefs.SetString("xxGrade", "5");
        prefs.SetString("xxYear", "2026");
        prefs.SetString("xxSchool", "Oak Hill");
    }

    /// <summary>
    /// Recorders share no typed access to their numbered buttons, so the field is read by name; a
    /// name the class does not declare throws here.
    /// </summary>
    private static GameObject Button(QuizRecorder recorder, string field) => (GameObject)recorder.GetType().GetField(field)!.GetValue(recorder)!;

    /// <summary>A scene with the recorder and, for every object field it declares, an object: buttons for its buttons, labels for the rest.</summary>
    private static void Build(Scene scene, string recorder)
    {
        var type = typeof(QuizRecorder).Assembly.GetTypes().Single(t => t.Name == recorder);
        var go = scene.Create("Recorder");
        var component = go.AddComponent(type);
        // Takes only public instance fields of type GameObject, inherited ones included; the
        // object created for a field bears the field's name.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(GameObject)))
        {
            var target = scene.Create(field.Name);
            // The field name decides the kind, with case respected: correctButton1 gets a Button
            // to press, while Text9 or a1 gets a Text whose value names its field.
            if (field.Name.Contains("Button", StringComparison.Ordinal))
            {
                target.AddComponent<Button>();
            }
            else
            {
                target.AddComponent<Text>().Value = "text of " + field.Name;
            }

            // Links the object to the recorder; the Button helper later reads it back through this
            // same field.
            field.SetValue(component, target);
        }
    }
}
