using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests;

/// <summary>
/// A headless game whose ledgers were set up by an earlier "Seed" scene (fresh data after a first new game, then
/// whatever the test marks) and whose scene "Test" carries its own tracker object plus the objects under test.
/// Every other scene name given exists as an empty scene, so loads can be followed.
/// </summary>
internal static class MenuFixture
{
    public const string TestScene = "Test";

    public static Harness Start(
        Action<Scene> build,
        Action<GameRuntime, AchievementTracker, PurchaseTracker>? seed = null,
        bool fresh = true,
        IEnumerable<string>? scenes = null,
        string? dataDir = null,
        Action<GameRuntime>? configure = null)
    {
        var harness = Harness.Start(catalog =>
        {
            catalog.Register("Seed", scene => AddTracker(scene));
            catalog.Register(TestScene, scene =>
            {
                AddTracker(scene);
                build(scene);
            });
            foreach (var name in scenes ?? [])
            {
                catalog.Register(name, _ => { });
            }
        }, dataDir: dataDir, configure: configure);

        harness.Load("Seed");
        if (fresh)
        {
            TrackerLookup.Find<PurchaseTracker>(harness.Runtime)!.ResetData();
            TrackerLookup.Find<AchievementTracker>(harness.Runtime)!.ResetAchievements();
            harness.Runtime.Prefs.SetInt(PrefKeys.FirstPlay, 1);

            // a ledger indexes its categories when it wakes, so the fresh files are read by a new tracker
            harness.Load("Seed");
        }

        var achievements = TrackerLookup.Find<AchievementTracker>(harness.Runtime)!;
        var purchases = TrackerLookup.Find<PurchaseTracker>(harness.Runtime)!;
        seed?.Invoke(harness.Runtime, achievements, purchases);
        return harness.Load(TestScene);
    }

    public static void AddTracker(Scene scene)
    {
        var tracker = scene.Create(TrackerLookup.Tracker);
        tracker.AddComponent<AchievementTracker>();
        tracker.AddComponent<PurchaseTracker>();
        tracker.AddComponent<ResponseTracker>();
    }

    public static GameObject Obj(this Scene scene, string name, bool active = true, GameObject? parent = null)
    {
        var go = scene.Create(name, parent);
        go.SetActive(active);
        return go;
    }

    public static Text AddText(this Scene scene, string name, GameObject? parent = null) =>
        scene.Obj(name, parent: parent).AddComponent<Text>();

    public static T Script<T>(this Harness h)
        where T : Behaviour => h.Runtime.Scene.AllObjects().SelectMany(o => o.GetComponents<T>()).First();

    public static T Script<T>(this Scene scene)
        where T : Behaviour => scene.AllObjects().SelectMany(o => o.GetComponents<T>()).First();

    public static AchievementTracker Achievements(this Harness h) => TrackerLookup.Find<AchievementTracker>(h.Runtime)!;

    public static PurchaseTracker Purchases(this Harness h) => TrackerLookup.Find<PurchaseTracker>(h.Runtime)!;

    public static bool Logged(this Harness h, string message) => h.Log.Entries.Any(e => e.Message == message);
}
