using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Wondertrail.Bench;

/// <summary>
/// The first load of every scene in a fresh process, as a child meets it: each scene started directly
/// (<c>--scene NAME</c>) and each scene loaded after the main menu (a two-step scenario), timed by the game itself
/// (<c>--timings</c>), together with the time from process start to the end of the first frame. Two builds run
/// alternately, scene by scene: the build a user runs (published, ahead-of-time compiled) and, as the anchor, the
/// same game compiled at run time.
/// </summary>
internal static partial class ColdLoadBench
{
    private const double LoadGoalMs = 100;
    private const double FirstFrameGoalMs = 500;

    public static int Run(string[] args)
    {
        string? game = null, anchor = null;
        var limit = int.MaxValue;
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
                case "--scenes" when i + 1 < args.Length:
                    limit = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: coldloads --game PUBLISHED_EXECUTABLE [--anchor wondertrail.dll] [--scenes N]");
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
        var work = Directory.CreateTempSubdirectory("wondertrail-coldloads").FullName;
        try
        {
            foreach (var scene in scenes)
            {
                foreach (var (name, command) in builds)
                {
                    var fresh = Measure(command, ["--headless", "--scene", scene, "--frames", "1", "--timings"], work, scene);
                    var afterMain = MeasureAfterMain(command, work, scene);
                    results[name].Add(scene, fresh, afterMain);
                }
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        Console.WriteLine($"first loads of {scenes.Count} scenes, each in a fresh process (milliseconds)");
        foreach (var (name, _) in builds)
        {
            results[name].Print(name);
        }

        return 0;
    }

    private static (double Load, double FirstFrame) Measure(string command, string[] args, string work, string scene)
    {
        var data = Directory.CreateDirectory(Path.Combine(work, Guid.NewGuid().ToString("N"))).FullName;
        var output = RunGame(command, [.. args, "--data-dir", data]);
        var load = LoadLine().Matches(output).Where(m => m.Groups[1].Value == scene).Select(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)).LastOrDefault(double.NaN);
        var frame = FrameLine().Match(output) is { Success: true } f ? double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        if (double.IsNaN(load))
        {
            throw new InvalidOperationException($"{command}: no load time for {scene} in:\n{output}");
        }

        return (load, frame);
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

    [GeneratedRegex(@"timings: scene (\S+) loaded in ([0-9.]+) ms")]
    private static partial Regex LoadLine();

    [GeneratedRegex(@"timings: first frame done ([0-9.]+) ms")]
    private static partial Regex FrameLine();

    private sealed class Samples
    {
        private readonly List<(string Scene, double Load, double FirstFrame, double AfterMain)> rows = [];

        public void Add(string scene, (double Load, double FirstFrame) fresh, double afterMain) => rows.Add((scene, fresh.Load, fresh.FirstFrame, afterMain));

        public void Print(string build)
        {
            Line(build, "load, started in the scene", rows.Select(r => (r.Scene, r.Load)).ToList(), LoadGoalMs);
            Line(build, "load, after the main menu", rows.Select(r => (r.Scene, r.AfterMain)).ToList(), LoadGoalMs);
            Line(build, "process start to first frame", rows.Select(r => (r.Scene, r.FirstFrame)).ToList(), FirstFrameGoalMs);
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
