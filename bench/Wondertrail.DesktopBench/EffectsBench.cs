using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Wondertrail.Platform;

namespace Wondertrail.DesktopBench;

/// <summary>
/// The effect's frame time beside its anchor in one run: round after round, each in a fresh process on the same
/// display, the game's scene with its own bloom and rays, the same scene with the glow switch off, the bare Raylib
/// loop with the same eleven passes and without them. Prints each run and then min / median / max of each.
/// </summary>
internal static partial class EffectsBench
{
    private static readonly (string Name, string[] Args)[] Kinds =
    [
        ("scene, effect on", ["frames", "--game", "--passes", "0"]),
        ("scene, effect off", ["frames", "--game", "--passes", "0", "--no-effects"]),
        ("bare loop, 11 passes", ["bare", "--passes", "5"]),
        ("bare loop, no passes", ["bare", "--passes", "0"]),
    ];

    public static int Run(string[] rest, string scene, int frames, int rounds)
    {
        var content = Array.IndexOf(rest, "--content") is var c and >= 0 && c + 1 < rest.Length ? rest[c + 1] : "content";
        var self = typeof(EffectsBench).Assembly.Location;
        var figures = Kinds.Select(_ => new List<(double Median, double P99, double Cpu)>()).ToArray();
        var shapes = 27;
        // the game's runs share one data folder, first opened by a short start of its own: every measured run then
        // opens its window as the game does on a computer where it has started before (on a software renderer,
        // without multisampling, which its first start finds out only after opening the window)
        var data = Path.Combine(Path.GetTempPath(), "wondertrail-effects-" + Environment.ProcessId);
        Child(self, ["frames", "--game", "--passes", "0", "--scene", scene, "--frames", "1", "--mute", "--content", content, "--data-dir", data]);
        Console.WriteLine($"{scene} at {ReferenceScreen.Width}x{ReferenceScreen.Height}, {frames} frames after 60 of warm-up, {rounds} alternated rounds");
        for (var round = 1; round <= rounds; round++)
        {
            for (var k = 0; k < Kinds.Length; k++)
            {
                var (name, args) = Kinds[k];
                var extra = args[0] == "bare" ? new[] { "--shapes", (shapes - 1).ToString(CultureInfo.InvariantCulture) } : ["--scene", scene, "--data-dir", data];
                var load = File.ReadAllText("/proc/loadavg").Split(' ')[..2];
                var output = Child(self, [.. args, .. extra, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--mute", "--content", content]);
                if (Figure().Match(output) is not { Success: true } m || Cpu().Match(output) is not { Success: true } cpu)
                {
                    Console.WriteLine($"  round {round}, {name}: no figures ({output.Trim().Split('\n').LastOrDefault()})");
                    continue;
                }

                if (k == 0 && Shapes().Match(output) is { Success: true } sm)
                {
                    // the bare loop draws as many shapes as the scene's camera does
                    shapes = int.Parse(sm.Groups[1].Value, CultureInfo.InvariantCulture);
                }

                var f = (Num(m.Groups[1]), Num(m.Groups[2]), Num(cpu.Groups[1]));
                figures[k].Add(f);
                var samples = Samples().Match(output) is { Success: true } sp ? $", {sp.Groups[1].Value} samples per pixel" : "";
                Console.WriteLine(FormattableString.Invariant($"  round {round}, {name,-22} load {load[0]} / {load[1]}: median {f.Item1:0.00} ms, p99 {f.Item2:0.00} ms, processor {f.Item3:0.0} ms{samples}"));
            }
        }

        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // a folder another process still holds stays in the temporary folder
        }

        Console.WriteLine("min / median / max of the rounds:");
        for (var k = 0; k < Kinds.Length; k++)
        {
            Console.WriteLine($"  {Kinds[k].Name,-22} median {Spread(figures[k].Select(f => f.Median))} ms, p99 {Spread(figures[k].Select(f => f.P99))} ms, processor {Spread(figures[k].Select(f => f.Cpu))} ms");
        }

        double Mid(int k, Func<(double Median, double P99, double Cpu), double> pick) =>
            figures[k].Count == 0 ? double.NaN : figures[k].Select(pick).Order().ElementAt(figures[k].Count / 2);
        Console.WriteLine(FormattableString.Invariant($"scene with its effect against the bare loop with the same passes: {Mid(0, f => f.Median) / Mid(2, f => f.Median):0.00}x median, {Mid(0, f => f.Cpu) / Mid(2, f => f.Cpu):0.00}x processor time"));
        Console.WriteLine(FormattableString.Invariant($"what the passes add: scene {Mid(0, f => f.Median) - Mid(1, f => f.Median):0.00} ms median ({Mid(0, f => f.Cpu) - Mid(1, f => f.Cpu):0.0} ms processor), bare loop {Mid(2, f => f.Median) - Mid(3, f => f.Median):0.00} ms ({Mid(2, f => f.Cpu) - Mid(3, f => f.Cpu):0.0} ms)"));
        // the goal of the effect on a real scene, from the median round of each figure
        var (median, p99, ratio) = (Mid(0, f => f.Median), Mid(0, f => f.P99), Mid(0, f => f.Median) / Mid(2, f => f.Median));
        Console.WriteLine(FormattableString.Invariant($"goal with the effect on: median {median:0.00} ms (under 12: {Met(median < 12)}), p99 {p99:0.00} ms (under 16.7: {Met(p99 < 16.7)}), {ratio:0.00}x the bare loop with the same passes (within 1.2x: {Met(ratio <= 1.2)})"));
        return 0;
    }

    private static string Met(bool met) => met ? "met" : "not met";

    private static string Spread(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        return v.Count == 0 ? "-" : FormattableString.Invariant($"{v[0]:0.00} / {v[v.Count / 2]:0.00} / {v[^1]:0.00}");
    }

    private static double Num(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    private static string Child(string dll, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text + err.Result;
    }

    [GeneratedRegex(@"frame time median ([\d.]+) ms \(\d+ fps\), p99 ([\d.]+) ms")]
    private static partial Regex Figure();

    [GeneratedRegex(@"processor time ([\d.]+) ms per frame")]
    private static partial Regex Cpu();

    [GeneratedRegex(@"(\d+) samples? per pixel")]
    private static partial Regex Samples();

    [GeneratedRegex(@"and (\d+) shapes per frame")]
    private static partial Regex Shapes();
}
