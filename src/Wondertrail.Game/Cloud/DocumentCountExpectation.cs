using System.Globalization;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Scenarios;

namespace Wondertrail.Game.Cloud;

/// <summary>
/// The scenario expectation <c>documents: COLLECTION, count: N</c>: N documents of the collection were recorded by
/// this installation, counted in the local store and the outbox (a document is counted once while it moves between them).
/// </summary>
public sealed class DocumentCountExpectation : IScenarioExtension
{
    /// <inheritdoc/>
    public string? TryExpect(string key, ScenarioStep step, ScenarioContext context)
    {
        if (key == "count")
        {
            return string.Empty;
        }

        if (key != "documents")
        {
            return null;
        }

        var collection = step.Require("documents");
        var wanted = int.Parse(step.Require("count"), CultureInfo.InvariantCulture);
        var cloud = context.Runtime.GetService<CloudServices>() ?? throw step.Error("the game has no cloud services");
        var found = Count(cloud, cloud.Folder, collection);
        return found == wanted ? string.Empty : $"expected {wanted} documents in '{collection}', but there are {found}";
    }

    /// <summary>The documents of <paramref name="collection"/> in the local store and still queued in the outbox.</summary>
    public static int Count(CloudServices services, string dataDir, string collection)
    {
        // pending first: a document delivered between the two reads is then found in the store.
        var ids = new HashSet<string>(services.Outbox.PendingIds(collection), StringComparer.Ordinal);
        var local = Path.Combine(dataDir, CloudServices.LocalDatabaseFileName);
        if (File.Exists(local))
        {
            foreach (var (id, _) in new LocalCloudDatabase(local).ReadCollection(collection))
            {
                ids.Add(id);
            }
        }

        return ids.Count;
    }
}
