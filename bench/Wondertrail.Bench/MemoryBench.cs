using System.Globalization;
using Wondertrail.Platform.Hosting;

namespace Wondertrail.Bench;

/// <summary>
/// The game's managed memory over many loads of its main menu (whose tracker logs its ledger lines on each load),
/// headless, with the host set up as the game sets it (no log lines kept in memory) beside a host that keeps every
/// line as tests do: <c>memory [LOADS]</c>.
/// </summary>
internal static class MemoryBench
{
    public static int Run(string[] args)
    {
        var loads = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20000;
        foreach (var capture in new[] { false, true })
        {
            var data = Directory.CreateTempSubdirectory("wondertrail-memory-").FullName;
            using var host = new HeadlessGameHost(new HostOptions
            {
                DataDir = data,
                StartScene = string.Empty,
                ConsoleLog = false,
                FileLog = false,
                CaptureLog = capture,
                Configure = Game.GameSetup.RegisterScripts,
            });
            var runtime = host.Start(Game.GameSetup.CreateCatalog(null));
            var marks = new List<(int Loads, long Bytes)>();
            for (var i = 0; i <= loads; i++)
            {
                if (i % (loads / 4) == 0)
                {
                    marks.Add((i, GC.GetTotalMemory(forceFullCollection: true)));
                }
                if (i < loads)
                {
                    runtime.LoadSceneNow("Main");
                    host.RunFrame();
                }
            }
            if (runtime.ActiveSceneName != "Main")
            {
                Console.Error.WriteLine($"the main menu did not load (the scene is '{runtime.ActiveSceneName}'); run from the repository so the content folder is found");
                return 1;
            }
            var grown = (marks[^1].Bytes - marks[1].Bytes) / (double)(loads - loads / 4);
            Console.WriteLine($"{(capture ? "keeping log lines (tests)" : "as the game runs"),-26} " +
                string.Join("  ", marks.Select(m => $"{m.Loads,6} loads {m.Bytes / 1e6,7:F1} MB")) + $"  | {grown,7:F1} bytes per load after the first quarter" +
                (host.Capture is { } kept ? $", {kept.Entries.Count} lines kept" : string.Empty));
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }
}
