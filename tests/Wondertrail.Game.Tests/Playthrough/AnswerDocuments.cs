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
        AstroLabPlaythroughTests.WaitFor(game, "the answer documents", () =>
            cloud.Outbox.PendingCount == 0 && (documents = [.. db.ReadCollection("user").Select(d => d.Fields).Where(f => f.ContainsKey("Question1"))]).Count >= count);
        return documents;
    }
}
