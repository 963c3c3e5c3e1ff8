/*
 * Runs a scene's reward handler while its data folder refuses to write, and checks that the
 * handler still finishes, the file on disk keeps its old bytes and a message reaches the device
 * window. A first tracker scene writes fresh ledgers into a temporary folder; a Host then uses the
 * same folder through FillingFolder, whose Full switch the test holds. Turning the switch off and
 * changing other items shows that a save writes the ledger as held in memory, with the changes
 * that could not be written before.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Storage;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.State;

public class FullDiskTests
{
    [Fact]
    public void AFullDisk_LetsTheHandlerGoOn_TellsTheChild_AndTheNextSaveKeepsEverything()
    {
        var dir = Harness.NewTempFolder();
        // Disposed before the host opens the folder; the two resets leave fresh ledger files there
        // for the host to load.
        using (var first = TrackerScene.Start(dir))
        {
            first.Purchases().ResetData();
            first.Achievements().ResetAchievements();
        }
        var fresh = File.ReadAllBytes(dir + AchievementTracker.FileName);
        var folder = new FillingFolder(dir) { Full = true };
        using var host = new Host(folder);
        var catalog = new SceneCatalog()
            .Register("Lab", scene =>
            {
                MenuFixture.AddTracker(scene);
                scene.Create("Reward").AddComponent<Reward>();
            })
            .Register("Scene8", _ => { });
        host.Start(catalog);
        host.Runtime.LoadSceneNow("Lab");
        // Reward.Start has to run before Finish, because Finish dereferences the two tracker
        // fields that Start fills.
        host.RunFrame();
        var reward = host.Runtime.Scene.AllObjects().Select(o => o.GetComponent<Reward>()).First(r => r is not null)!;

        reward.Finish();

        // the reward's handler ran to its end: the next scene is on its way, and the child is told why nothing was kept
        Assert.Equal("Scene8", host.Runtime.PendingScene);
        Assert.StartsWith($"Wondertrail can't write to {dir}: No space left on device", ((ToastOverlay)DeviceApp.Of(host.Runtime).CurrentWindow!).Current);
        Assert.Equal(fresh, File.ReadAllBytes(dir + AchievementTracker.FileName));

        // space again: the next save writes all the ledger holds, the earlier change too
        folder.Full = false;
        // Only Scene2 and Dragon are changed here, so Scene1 and Unicorn can reach the disk only
        // from what the trackers kept in memory.
        reward.achievements!.updateAchievement("Levels", "Scene2", true);
        reward.purchases!.updatePurchase("Tamer", "Dragon", true);
        using var later = TrackerScene.Start(dir, firstPlay: 1);
        Assert.True(later.Achievements().CheckCompleted("Levels", "Scene1"));
        Assert.True(later.Achievements().CheckCompleted("Levels", "Scene2"));
        Assert.True(later.Purchases().CheckPurchase("Tamer", "Unicorn"));
        Assert.True(later.Purchases().CheckPurchase("Tamer", "Dragon"));
    }

    /// <summary>The end of a lab: completes its item, records an unlock and moves on, as a lesson's reward end does.</summary>
    private sealed class Reward : Behaviour
    {
        public AchievementTracker? achievements;
        public PurchaseTracker? purchases;

        protected override void Start()
        {
            achievements = TrackerLookup.Find<AchievementTracker>(Runtime);
            purchases = TrackerLookup.Find<PurchaseTracker>(Runtime);
        }

        public void Finish()
        {
            achievements!.updateAchievement("Levels", "Scene1", true);
            purchases!.updatePurchase("Tamer", "Unicorn", true);
            // Comes after both updates, so an exception escaping either of them would leave no
            // scene pending.
            Runtime.LoadScene("Scene8");
        }
    }

    private sealed class Host(IDataFolder folder) : HeadlessGameHost(new HostOptions { StartScene = string.Empty, ConsoleLog = false, FileLog = false, CaptureLog = true, RandomSeed = 1 })
    {
        // Hands the host the test's own folder object, so flipping Full takes effect while the
        // host runs.
        protected override IDataFolder CreateStorage() => folder;
    }

    /// <summary>The data folder on a disk that can be full: every write then fails as the system fails it.</summary>
    private sealed class FillingFolder(string path) : IDataFolder
    {
        private readonly DataFolder disk = new(path);

        public bool Full { get; set; }

        public string Path => disk.Path;

        public bool Exists(string file) => disk.Exists(file);

        public long Length(string file) => disk.Length(file);

        public byte[] ReadAllBytes(string file) => disk.ReadAllBytes(file);

        public void WriteAllBytesAtomic(string file, ReadOnlySpan<byte> bytes)
        {
            // Checked before the real folder is touched, so a refused write leaves the existing
            // file as it was; reading, deleting and moving ignore Full.
            if (Full)
            {
                throw new IOException("No space left on device");
            }
            disk.WriteAllBytesAtomic(file, bytes);
        }

        public void Delete(string file) => disk.Delete(file);

        public void Move(string from, string to) => disk.Move(from, to);
    }
}
