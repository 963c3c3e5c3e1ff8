/*
 * Runs the three ledgers in a headless game and gives tests short ways to reach them and to read
 * what they log. Start hands over the first-play flag in the configure step, then loads the scene,
 * and the extension methods work on the harness it returns. LedgerLines and Lines filter the same
 * log, one by a fixed set of messages and the other by texts the caller names.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Logging;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.State;

/// <summary>A headless game whose scene "Ledgers" holds the tracker object with its three ledgers.</summary>
internal static class TrackerScene
{
    public static Harness Start(string? dataDir = null, bool isEditor = false, int firstPlay = 0)
    {
        var harness = Harness.Start(
            catalog => catalog.Register("Ledgers", scene =>
            {
                var tracker = scene.Create("Tracker");
                tracker.AddComponent<AchievementTracker>();
                tracker.AddComponent<PurchaseTracker>();
                tracker.AddComponent<ResponseTracker>();
            }),
            dataDir: dataDir,
            isEditor: isEditor,
            configure: runtime => runtime.Prefs.SetInt("FirstPlay", firstPlay));
        return harness.Load("Ledgers");
    }

    public static AchievementTracker Achievements(this Harness h) => TrackerLookup.Find<AchievementTracker>(h.Runtime)!;

    public static PurchaseTracker Purchases(this Harness h) => TrackerLookup.Find<PurchaseTracker>(h.Runtime)!;

    public static ResponseTracker Answers(this Harness h) => TrackerLookup.Find<ResponseTracker>(h.Runtime)!;

    /// <summary>
    /// Matches whole messages and keeps log order and repeats, so the order of the arguments has no
    /// effect on the result.
    /// </summary>
    public static string[] Lines(this Harness h, params string[] texts) =>
        [.. h.Log.Entries.Select(e => e.Message).Where(texts.Contains)];

    /// <summary>
    /// Drops a message that is missing from Known, so a ledger message that is added or reworded
    /// must be entered there before it shows up here.
    /// </summary>
    public static (LogLevel, string)[] LedgerLines(this Harness h) =>
        [.. h.Log.Entries.Where(e => Known.Contains(e.Message)).Select(e => (e.Level, e.Message))];

    private static readonly HashSet<string> Known =
    [
        "Achievements loaded!", "There is no achievement data!", "App in editor, generating new achievement data", "Achievements saved!",
        "Achievements reset complete!", "No achievements data to delete", "App in editor, generating new achievements data",
        "First Play, generating new achievements data", "Purchase data loaded!", "There is no purchase data!",
        "App in editor, generating new purchase data", "Purchase data saved!", "Purchase data reset complete!", "No purchase data to delete",
        "App in editor or First Play, generating new purchase data",
        "Error occurred in purchase tracker while attempting to reset purchase data", "Answer data loaded!", "There is no answer data!",
        "Answer data saved!",
    ];

    /// <summary>
    /// Takes the name without its extension and points into the platform tests' folder, so moving
    /// that folder breaks callers here.
    /// </summary>
    public static string Golden(string name) =>
        Wondertrail.Testing.RepositoryFolder.Path("tests", "Wondertrail.Platform.Tests", "Storage", "Nrbf", "Golden", name + ".dat");
}
