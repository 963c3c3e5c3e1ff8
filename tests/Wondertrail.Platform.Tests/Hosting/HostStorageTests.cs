/*
 * Runs a HeadlessGameHost on temporary data folders and checks its log, its save files and its
 * random source from outside. Start builds a host with an "Empty" start scene and lets a test vary
 * the options; the test then runs frames and looks at the captured log, the folder or the window.
 * The collapsing of repeated log lines is also tested on its own, with a clock the test moves by
 * hand. Hosts are disposed by the tests, and where the log file is read, that happens first.
 */
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Storage;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Hosting;

/// <summary>What the host does with a data folder that is missing, unwritable or littered, and with its log and random source.</summary>
public class HostStorageTests
{
    /// <summary>
    /// "Empty" is registered before the caller's scenes, so the start scene exists even when scenes
    /// is null. The seed defaults to 1 to keep runs repeatable; passing null asks for a clock seed.
    /// </summary>
    private static HeadlessGameHost Start(string dataDir, Action<SceneCatalog>? scenes = null, bool fileLog = true, bool capture = true, int? seed = 1)
    {
        var catalog = new SceneCatalog();
        catalog.Register("Empty", _ => { });
        scenes?.Invoke(catalog);
        var host = new HeadlessGameHost(new HostOptions
        {
            DataDir = dataDir,
            StartScene = "Empty",
            ConsoleLog = false,
            FileLog = fileLog,
            CaptureLog = capture,
            RandomSeed = seed,
        });
        host.Start(catalog);
        return host;
    }

    /// <summary>
    /// Gives null both when the current window is no toast overlay and when the overlay shows
    /// nothing.
    /// </summary>
    private static string? Notice(GameRuntime runtime) => (DeviceApp.Of(runtime).CurrentWindow as ToastOverlay)?.Current;

    [Fact]
    public void AnErrorEveryFrame_TakesTwoLinesOfTheLogFile_NotOneAFrame()
    {
        var dir = Harness.NewTempFolder();
        // The inner block closes the host before the file is read, because the line with the count
        // of repeats is expected in the finished log.
        using (var host = Start(dir, c => c.Register("Broken", s => s.Create("Thrower").AddComponent<Thrower>())))
        {
            host.Runtime.LoadSceneNow("Broken");
            for (var i = 0; i < 300; i++)
            {
                host.RunFrame();
            }

            // The captured log keeps all 300 entries; only the file is collapsed.
            Assert.Equal(300, host.Capture!.Entries.Count(e => e.Message.StartsWith("System.InvalidOperationException: no map", StringComparison.Ordinal)));
        }

        var lines = File.ReadAllLines(dir + "/wondertrail.log");
        Assert.Single(lines, l => l.Contains("[error] System.InvalidOperationException: no map", StringComparison.Ordinal));
        // 300 frames throw 300 times: the first is written in full and the other 299 are summed up
        // in this one line.
        Assert.Single(lines, l => l.Contains("no map (in Thrower.Update on '/Thrower')\" came 299 more times", StringComparison.Ordinal));
    }

    [Fact]
    public void RepeatCollapsing_WritesAnErrorAgainOnceAMinute_WithTheCountBetween()
    {
        var written = new CaptureLogSink();
        var now = DateTimeOffset.UnixEpoch;
        // The lambda reads the local now on each call, so changing that variable moves the sink's
        // time without waiting.
        var sink = new RepeatCollapsingSink(written, clock: () => now);

        for (var i = 0; i < 5; i++)
        {
            sink.Write(new LogEntry(LogLevel.Error, "disk full"));
            sink.Write(new LogEntry(LogLevel.Info, "Achievements saved!"));
        }
        // One second past the 60 second window. The next error first brings out the count of those
        // held back, 5 - 1 = 4, and is then written itself.
        now += TimeSpan.FromSeconds(61);
        sink.Write(new LogEntry(LogLevel.Error, "disk full"));

        // The five info lines all pass although they repeat too; only the errors are collapsed.
        Assert.Equal(
            ["disk full", .. Enumerable.Repeat("Achievements saved!", 5), "(the line \"disk full\" came 4 more times within 60 seconds of its first)", "disk full"],
            written.Entries.Select(e => e.Message));
    }

    [Fact]
    public void AFolderThatCannotBeMade_IsToldInTheWindowAndTheLog_AndTheGameRuns()
    {
        // as root no folder is read-only, but none can be made inside a file: the same refusal a read-only disk gives
        var blocker = Path.Combine(Harness.NewTempFolder(), "not-a-folder");
        File.WriteAllText(blocker, "");
        var dir = blocker + "/wondertrail";

        using var host = Start(dir);
        host.Runtime.Prefs.SetInt("FirstPlay", 1);
        for (var i = 0; i < 10; i++)
        {
            // RunFrame returns true for as long as the game goes on, so a failed write must not
            // end it.
            Assert.True(host.RunFrame());
        }
        // the game closing saves the preferences once more; that failure too is told, not thrown
        host.Runtime.Quit();
        host.Run();

        var message = $"Wondertrail can't write to {dir}: ";
        // Only the start is compared, since the reason after the colon comes from the system.
        Assert.StartsWith(message, Notice(host.Runtime));
        Assert.Contains(host.Capture!.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(message, StringComparison.Ordinal));
        // kept in memory for as long as the game runs
        Assert.Equal(1, host.Runtime.Prefs.GetInt("FirstPlay"));
    }

    [Fact]
    public void StrayTemporaryFiles_OfStoppedRuns_AreRemovedAtStart()
    {
        var dir = Harness.NewTempFolder();
        // no process has number 99999999 (above the kernel's limit); process 1 always runs
        string[] stray = ["Achievements.dat.99999999.1.tmp", "preferences.json.99999999.7.tmp"];
        // Each survives for a different reason: the first belongs to a running process, the second
        // carries no process number, and the third is not a temporary file.
        string[] kept = ["Purchases.dat.1.1.tmp", "notes.tmp", "Achievements.dat"];
        foreach (var name in stray.Concat(kept))
        {
            File.WriteAllText(Path.Combine(dir, name), "x");
        }

        // No log file, because it would show up in the folder and upset the exact comparison of
        // names.
        using var host = Start(dir, fileLog: false);

        Assert.Equal(kept.Order(), Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.Contains(host.Capture!.Entries, e => e.Message.StartsWith("Removed 2 unfinished save file(s)", StringComparison.Ordinal));
    }

    [Fact]
    public void RandomSource_IsSeededFromTheClock_UnlessASeedIsGiven()
    {
        // Starts a fresh host each time, so the number is the first one its random source yields.
        int First(int? seed)
        {
            using var host = Start(Harness.NewTempFolder(), fileLog: false, seed: seed);
            return host.Runtime.Random.Next();
        }

        var unseeded = Enumerable.Range(0, 3).Select(_ => First(null)).ToArray();
        Assert.Equal(3, unseeded.Distinct().Count());
        Assert.Equal(First(7), First(7));
    }

    [Fact]
    public void LogLines_AreKeptInMemory_OnlyWhenAsked()
    {
        using var game = Start(Harness.NewTempFolder(), fileLog: false, capture: false);
        using var test = Start(Harness.NewTempFolder(), fileLog: false, capture: true);

        Assert.Null(game.Capture);
        Assert.NotEmpty(test.Capture!.Entries);
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// The log assertions above quote this message together with the class, method and object
        /// name, so renaming any of them breaks the tests.
        /// </summary>
        protected internal override void Update() => throw new InvalidOperationException("no map");
    }
}
