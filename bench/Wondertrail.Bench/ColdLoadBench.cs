using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Wondertrail.Bench;

/// <summary>
/// The first load of every scene in a fresh process, as a child meets it: each scene started directly
/// (<c>--scene NAME</c>) and each scene loaded after the main menu (a two-step scenario), timed by the game itself
/// (<c>--timings</c>), together with the time from process start to the end of the first frame. Two builds run
/// alternately, scene by scene: the build a user runs (published, ahead-of-time compiled) and, as the anchor, the
/// same game compiled at run time. Headless by default; <c>--window</c> starts each scene in the window (run the
/// benchmark under a display, such as xvfb-run), so the first frame includes the window and its drawing, each from
/// the preferences an earlier start left, as on a computer where the game has started before.
/// </summary>
internal static partial class ColdLoadBench
{
    private const double LoadGoalMs = 100;
    private const double FirstFrameGoalMs = 500;
    private const int WindowRetries = 2;
    private static int retried;

    public static int Run(string[] args)
    {
        string? game = null, anchor = null;
        var limit = int.MaxValue;
        var window = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--game" when i + 1 < args.Length:
                    game = args[++i];
                    break;
                case "--anchor" when i + 1 < args.Length:
                    anchor = args[++i];
                    break;
                case "--window":
                    window = true;
                    break;
                case "--scenes" when i + 1 < args.Length:
                    limit = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: coldloads --game PUBLISHED_EXECUTABLE [--anchor wondertrail.dll] [--scenes N] [--window]");
                    return 2;
            }
        }

        if (game is null)
        {
            Console.Error.WriteLine("coldloads needs --game: the published executable (see bench/README.md)");
            return 2;
        }

        var builds = new List<(string Name, string Command)> { ("published", game) };
        if (anchor is not null)
        {
            builds.Add(("anchor", anchor));
        }

        var content = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(game))!, "content", "scenes");
        var scenes = Directory.EnumerateFiles(content, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).Take(limit).ToList();
        var results = builds.ToDictionary(b => b.Name, _ => new Samples());
        var loadBefore = LoadAverage();
        var work = Directory.CreateTempSubdirectory("wondertrail-coldloads").FullName;
        try
        {
            // in the window every run starts from the preferences one earlier start left, as every start after a
            // computer's first does (the window remembers there what its renderer is)
            var seeds = builds.ToDictionary(b => b.Name, b => window ? Seed(b.Command, work) : null);
            foreach (var scene in scenes)
            {
                foreach (var (name, command) in builds)
                {
                    var fresh = Measure(command, [.. window ? Array.Empty<string>() : ["--headless"], "--scene", scene, "--frames", "1", "--timings"], work, scene, seeds[name]);
                    var afterMain = MeasureAfterMain(command, work, scene);
                    results[name].Add(scene, fresh, afterMain);
                }
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        if (retried > 0)
        {
            Console.WriteLine($"{retried} runs found no display to open their window and were run again");
        }

        Console.WriteLine($"first loads of {scenes.Count} scenes, each in a fresh process{(window ? " started in a window" : " started headless")} (milliseconds); load average {loadBefore} before, {LoadAverage()} after");
        foreach (var (name, _) in builds)
        {
            results[name].Print(name);
        }

        return 0;
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>The preferences file a first start in the window leaves.</summary>
    private static string Seed(string command, string work)
    {
        var data = Directory.CreateDirectory(Path.Combine(work, "seed-" + Guid.NewGuid().ToString("N"))).FullName;
        var prefs = Path.Combine(data, "preferences.json");
        for (var attempt = 0; attempt <= WindowRetries && !File.Exists(prefs); attempt++)
        {
            RunGame(command, ["--scene", "Main", "--frames", "2", "--data-dir", data]);
        }

        return File.Exists(prefs) ? prefs : throw new InvalidOperationException($"{command}: a first start in the window left no preferences in {data}");
    }

    private static Measured Measure(string command, string[] args, string work, string scene, string? seed = null)
    {
        Match? line = null;
        var output = string.Empty;
        for (var attempt = 0; attempt <= WindowRetries && line is null; attempt++)
        {
            // a window that could not be opened (the display server went away) is tried again, and counted
            if (attempt > 0)
            {
                retried++;
            }

            var data = Directory.CreateDirectory(Path.Combine(work, Guid.NewGuid().ToString("N"))).FullName;
            if (seed is not null)
            {
                File.Copy(seed, Path.Combine(data, "preferences.json"));
            }

            output = RunGame(command, [.. args, "--data-dir", data]);
            line = LoadLine().Matches(output).LastOrDefault(m => m.Groups[1].Value == scene);
            if (line is null && !output.Contains("Failed to open display", StringComparison.Ordinal))
            {
                break;
            }
        }

        if (line is null)
        {
            throw new InvalidOperationException($"{command}: no load time for {scene} in:\n{output}");
        }

        double Ms(int group) => line.Groups[group].Success ? double.Parse(line.Groups[group].Value, CultureInfo.InvariantCulture) : double.NaN;
        var frame = FrameLine().Match(output) is { Success: true } f ? double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        return new Measured(Ms(2), frame, [Ms(3), Ms(4), Ms(5), Ms(6), Ms(7)]);
    }

    private static double MeasureAfterMain(string command, string work, string scene)
    {
        var script = Path.Combine(work, "after-main.yaml");
        File.WriteAllText(script, $"name: after main\nsteps:\n  - load: Main\n  - frames: 2\n  - load: {scene}\n");
        return Measure(command, ["--scenario", script, "--timings"], work, scene).Load;
    }

    private static string RunGame(string command, string[] args)
    {
        var start = command.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo("dotnet") { ArgumentList = { command } }
            : new ProcessStartInfo(command);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        _ = stderr.Result;
        return stdout;
    }

    [GeneratedRegex(@"timings: scene (\S+) loaded in ([0-9.]+) ms(?: \(read ([0-9.]+), plan ([0-9.]+), objects ([0-9.]+), wake ([0-9.]+), systems ([0-9.]+)\))?")]
    private static partial Regex LoadLine();

    [GeneratedRegex(@"timings: first frame done ([0-9.]+) ms")]
    private static partial Regex FrameLine();

    /// <summary>One run: the load, the first frame and the load's phases (read, plan, objects, wake, systems; NaN from a build that does not tell them).</summary>
    private sealed record Measured(double Load, double FirstFrame, double[] Phases);

    private sealed class Samples
    {
        private static readonly string[] PhaseNames = ["read", "plan", "objects", "wake", "systems"];
        private readonly List<(string Scene, Measured Fresh, double AfterMain)> rows = [];

        public void Add(string scene, Measured fresh, double afterMain) => rows.Add((scene, fresh, afterMain));

        public void Print(string build)
        {
            Line(build, "load, started in the scene", rows.Select(r => (r.Scene, r.Fresh.Load)).ToList(), LoadGoalMs);
            Line(build, "load, after the main menu", rows.Select(r => (r.Scene, r.AfterMain)).ToList(), LoadGoalMs);
            Line(build, "process start to first frame", rows.Select(r => (r.Scene, r.Fresh.FirstFrame)).ToList(), FirstFrameGoalMs);
            if (rows.All(r => !double.IsNaN(r.Fresh.Phases[0])))
            {
                // where the load started in the scene goes, as the median of each phase over the scenes
                var phases = PhaseNames.Select((name, i) => FormattableString.Invariant($"{name} {Median(rows.Select(r => r.Fresh.Phases[i])):0.0}"));
                Console.WriteLine($"  {build,-9} {"phases, started in the scene",-30} medians: {string.Join(", ", phases)}");
            }
        }

        private static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }

        private static void Line(string build, string what, List<(string Scene, double Ms)> values, double goal)
        {
            var sorted = values.Select(v => v.Ms).Order().ToArray();
            var worst = values.MaxBy(v => v.Ms);
            Console.WriteLine(FormattableString.Invariant(
                $"  {build,-9} {what,-30} min {sorted[0],6:0.0}  median {sorted[sorted.Length / 2],6:0.0}  max {worst.Ms,6:0.0} ({worst.Scene})  over {goal:0}: {sorted.Count(v => v > goal)} of {sorted.Length}"));
        }
    }
}
