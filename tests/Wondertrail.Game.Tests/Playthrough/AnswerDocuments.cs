using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Platform.Cloud;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>The answer documents a play-through recorded on this computer.</summary>
public static class AnswerDocuments
{
    /// <summary>
    /// Runs frames until the outbox is empty and the local database holds at least <paramref name="count"/> answer
    /// documents (documents with a question), then returns them in the order they were recorded.
    /// </summary>
    public static IReadOnlyList<IReadOnlyDictionary<string, DocumentValue>> WaitFor(Harness game, CloudServices cloud, int count)
    {
        var db = new LocalCloudDatabase(Path.Combine(game.DataDir, CloudServices.LocalDatabaseFileName));
        IReadOnlyList<IReadOnlyDictionary<string, DocumentValue>> documents = [];
        AstroLabPlaythrough.WaitFor(game, "the answer documents", () =>
            cloud.Outbox.PendingCount == 0 && (documents = [.. db.ReadCollection("user").Select(d => d.Fields).Where(f => f.ContainsKey("Question1"))]).Count >= count);
        return documents;
    }

    /// <summary>
    /// Waits for the answer documents of a play-through and checks them (see <see cref="AssertMatch"/>), then that
    /// each question's answers were taught before it was asked (see <see cref="TaughtFirst"/>).
    /// </summary>
    public static void AssertRecorded(Harness game, CloudServices cloud, Student who, string lab, IReadOnlyList<(string Question, string Right, string Wrong)> answers)
    {
        AssertMatch(WaitFor(game, cloud, answers.Count), who, lab, answers);
        TaughtFirst.AssertTaughtFirst(game.Runtime.GetService<TextWatch>()!, lab, answers);
    }

    /// <summary>
    /// Checks that there is one answer document per expected answer, in order, each with the student's identity,
    /// the lab, the question with its right answer and the wrong one tried first, the store's timestamp and the time
    /// it was answered.
    /// </summary>
    public static void AssertMatch(IReadOnlyList<IReadOnlyDictionary<string, DocumentValue>> documents, Student who, string lab, IReadOnlyList<(string Question, string Right, string Wrong)> answers)
    {
        Assert.Equal(answers.Count, documents.Count);
        for (var i = 0; i < answers.Count; i++)
        {
            var doc = documents[i];
            var (question, right, wrong) = answers[i];
            var studentId = who.StudentId is null ? null : doc["StudentID"].Text;
            Assert.Equal(
                (who.UserId, who.StudentId, who.Teacher, who.Grade, who.Year, who.School, lab, question, right, wrong),
                (doc["UserID"].Text, studentId, doc["Teacher"].Text, doc["grade"].Text, doc["Year"].Text, doc["School"].Text, doc["lab"].Text, doc["Question1"].Text, doc["Correct1"].Text, doc["Incorrect1"].Text));
            Assert.Equal(DocumentValueKind.Timestamp, doc["myTimestamp"].Kind);
            Assert.Equal(DocumentValueKind.Timestamp, doc["answeredAt"].Kind);
        }
    }
}

/// <summary>
/// The identity a student entered, as the answer documents carry it; a null student number is not checked (some
/// labs' documents leave it out).
/// </summary>
public sealed record Student(string UserId, string? StudentId, string Teacher, string Grade, string Year, string School);
