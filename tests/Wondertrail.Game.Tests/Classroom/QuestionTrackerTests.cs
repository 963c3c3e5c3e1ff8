/*
 * Drives myQuestionTracker through button presses and checks the documents it stores. The test
 * scene offers only a Right and a Wrong button; initialize hooks the tracker to them, a wrong
 * press makes it hold the wrong answer, and a right press writes a document with the question, the
 * held answer and the identity from the preferences. The writes finish on other threads, so
 * results are fetched with Documents, which waits for them.
 */
using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

using static Wondertrail.Game.Tests.Classroom.ClassroomGame;

namespace Wondertrail.Game.Tests.Classroom;

public sealed class QuestionTrackerTests
{
    /// <summary>
    /// The first eight names are in the order of the expected texts below, which are matched by
    /// position through Take(8); Incorrect1 and the two timestamps are checked apart. StudentID is
    /// absent although the test sets that preference.
    /// </summary>
    private static readonly string[] DocumentFields = ["UserID", "Teacher", "grade", "Year", "School", "lab", "Question1", "Correct1", "Incorrect1", "myTimestamp", "answeredAt"];

    /// <summary>
    /// Each R stands for a right press and yields one expected entry, each W for a wrong press. In
    /// "RWR" the first document is written before any wrong answer and holds an empty text, and the
    /// second holds "Copper"; in "WWWR" three wrong presses still give a single "Copper".
    /// </summary>
    [Theory]
    [InlineData("R", new[] { "" })]
    [InlineData("WR", new[] { "Copper" })]
    [InlineData("WWWR", new[] { "Copper" })]
    [InlineData("RR", new[] { "", "" })]
    [InlineData("RWR", new[] { "", "Copper" })]
    public void Tracker_WritesItsTenPropertiesAndTheAnswerTimeForEachRightPress(string presses, string[] incorrect)
    {
        using var game = ClassroomGame.Start(scenes: c => c.Register("Q", BuildButtons));
        var prefs = game.Runtime.Prefs;
        prefs.SetString("xxUserID", "uid-1");
        prefs.SetString("xxStudentID", "S-9");
        prefs.SetString("xxTeacher", "Mr Okafor");
        prefs.SetString("xxGrade", "4");
        prefs.SetString("xxYear", "2026");
        prefs.SetString("xxSchool", "Elm");
        game.Harness.Load("Q");
        var tracker = new myQuestionTracker(game.Runtime);
        tracker.initialize(game.Object("Right"), game.Object("Wrong"), "magnetic", "Which metal sticks to a magnet?", "Iron", "Copper");

        foreach (var press in presses)
        {
            Press(game.Object(press == 'R' ? "Right" : "Wrong"));
        }

        var docs = game.Documents("user", incorrect.Length);
        Assert.Equal(incorrect, docs.Select(d => d.Fields["Incorrect1"].Text));
        foreach (var (_, fields) in docs)
        {
            Assert.Equal(DocumentFields.Order(StringComparer.Ordinal), fields.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(["uid-1", "Mr Okafor", "4", "2026", "Elm", "magnetic", "Which metal sticks to a magnet?", "Iron"],
                DocumentFields.Take(8).Select(f => fields[f].Text));
            Assert.Equal(DocumentValueKind.Timestamp, fields["myTimestamp"].Kind);
            Assert.Equal(DocumentValueKind.Timestamp, fields["answeredAt"].Kind);
        }

        Assert.True(game.Logged("tracker initialized with magnetic Which metal sticks to a magnet? Iron Copper"));
        Assert.Equal(presses.Count(p => p == 'R'), game.Harness.Log.Entries.Count(e => e.Message == "tracker recorded magnetic Which metal sticks to a magnet?"));
        // These lines may follow the storing of the documents, so they are waited for rather than
        // asserted at once.
        game.WaitFor("the document references", () => docs.All(d => game.Logged("document referenceuser/" + d.Id)));
    }

    [Fact]
    public void Tracker_InitializedTwiceWritesTwoDocumentsPerPressAndWithoutIdentityWritesEmptyStrings()
    {
        using var game = ClassroomGame.Start(scenes: c => c.Register("Q", BuildButtons));
        game.Harness.Load("Q");
        var tracker = new myQuestionTracker(game.Runtime);
        tracker.initialize(game.Object("Right"), game.Object("Wrong"), "optics", "Q?", "A", "B");
        // A second call adds its listeners to those of the first, so one press on Right runs both
        // and stores two documents.
        tracker.initialize(game.Object("Right"), game.Object("Wrong"), "optics", "Q?", "A", "B");

        Press(game.Object("Right"));

        var docs = game.Documents("user", 2);
        Assert.Equal(2, docs.Count);
        // No identity preference was set, and the fields must still be present with empty text
        // rather than be left out.
        Assert.All(docs, d => Assert.All(new[] { "UserID", "Teacher", "grade", "Year", "School" }, f => Assert.Equal(string.Empty, d.Fields[f].Text)));
        Assert.False(game.Logged("Signed in "));
    }

    private static void BuildButtons(Scene scene)
    {
        scene.Create("Right").AddComponent<Button>();
        scene.Create("Wrong").AddComponent<Button>();
    }
}
