using System.Diagnostics;
using Wondertrail.Desktop;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.DesktopBench;

/// <summary>
/// The window back-end on its own. `play [--scene NAME] [--frames N] [--screenshot FILE] [--fullscreen] [--hide-ui] [--mute] [--effects]` opens
/// the demo world (the smoke test runs this); `frames [--frames N] [--passes K] [--stages]` measures frame times with a
/// chain of full-screen passes on the main camera and prints the median and 99th percentile; with `--stages` it also
/// prints the median time of each stage of drawing (the waits that separates them slow the frame a little). With
/// `--game` the game's scripts and services come in too, so `--scene` can name any of the game's scenes and the
/// frames are measured with what that scene itself carries (`--passes 0` adds no chain of the benchmark's own;
/// `--no-effects` turns the scene's own effects off with the player's glow switch). `bare [--shapes N] [--passes 0]`
/// is the anchor: a plain Raylib loop with the same passes (<see cref="BareLoop"/>). `effects [--scene NAME]
/// [--rounds N] [--frames N]` alternates the four in fresh processes (the scene with its effect, without, the bare
/// loop with the passes, without) and prints them side by side with the ratios.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "play";
        var rest = args.SkipWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        string? Opt(string name) => Array.IndexOf(rest, name) is var i and >= 0 && i + 1 < rest.Length ? rest[i + 1] : null;
        var frames = int.TryParse(Opt("--frames"), out var f) ? f : (int?)null;
        var data = Opt("--data-dir") ?? Path.Combine(Path.GetTempPath(), "wondertrail-desktop-" + Environment.ProcessId);
        var options = new HostOptions { StartScene = Opt("--scene") ?? PlaygroundScene.Name, Frames = frames, DataDir = data, FileLog = false, ContentDir = Opt("--content") };
        var desktop = new DesktopOptions { Fullscreen = rest.Contains("--fullscreen"), ScreenshotPath = Opt("--screenshot"), Mute = rest.Contains("--mute"), HideInterface = rest.Contains("--hide-ui") };
        if (Opt("--size") is { } size && size.Split('x') is [var sw, var sh])
        {
            desktop.Width = int.Parse(sw, System.Globalization.CultureInfo.InvariantCulture);
            desktop.Height = int.Parse(sh, System.Globalization.CultureInfo.InvariantCulture);
        }

        var catalog = DesktopGameHost.WithPlayground(new SceneCatalog());
        if (rest.Contains("--game"))
        {
            // the game's scripts and its services on this computer, with the chosen pet, as the player runs it
            // the scene's own full-screen effects are on, whatever the first start would choose on this renderer;
            // `--no-effects` turns them off with the player's glow switch, for the figure without them in the same build
            var pet = Opt("--pet") ?? "Unicorn";
            var noEffects = rest.Contains("--no-effects");
            options.Configure = runtime =>
            {
                Wondertrail.Game.GameSetup.RegisterScripts(runtime);
                Wondertrail.Game.GameSetup.Configure(runtime, null);
                runtime.Prefs.SetString("selectedPet", pet);
                runtime.Prefs.SetInt(Wondertrail.Game.Scripts.State.PrefKeys.ScreenEffects, noEffects ? 0 : 1);
            };
        }

        if (Opt("--steer") is { } steer)
        {
            // holds the axes for the whole run, as a player leaning on the keys would (for pictures of the pet turning)
            var parts = steer.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var before = options.Configure;
            options.Configure = runtime =>
            {
                before?.Invoke(runtime);
                runtime.AddSystem(new HoldAxes(parts[0], parts[1]));
            };
        }
        switch (mode)
        {
            case "play":
                if (rest.Contains("--effects"))
                {
                    FrameBench.AddChain(options, 5);
                }

                return DesktopGameHost.Run(options, desktop, catalog);
            case "bare":
                return BareLoop.Run(Opt("--content") ?? "content", int.TryParse(Opt("--shapes"), out var n) ? n : 27, int.TryParse(Opt("--passes"), out var bp) ? bp : 5, frames ?? 600, Opt("--screenshot"));
            case "effects":
                return EffectsBench.Run(rest, Opt("--scene") ?? "AstroPhysics2", frames ?? 300, int.TryParse(Opt("--rounds"), out var r) ? r : 3);
            case "frames":
                desktop.MeasureStages = rest.Contains("--stages");
                return FrameBench.Run(options, desktop, catalog, frames ?? 600, int.TryParse(Opt("--passes"), out var p) ? p : 5);
            default:
                Console.Error.WriteLine("usage: Wondertrail.DesktopBench [play|frames|bare|effects] [--scene NAME] [--frames N] [--screenshot FILE] [--passes K] [--shapes N] [--rounds N] [--fullscreen]");
                return 2;
        }
    }
}

/// <summary>Frame-time measurement in the window.</summary>
internal static class FrameBench
{
    /// <summary>Puts the bloom-and-rays chain on the main camera of every scene that loads.</summary>
    public static void AddChain(HostOptions options, int passes)
    {
        var before = options.Configure;
        options.Configure = runtime =>
        {
            before?.Invoke(runtime);
            runtime.SceneLoaded += scene =>
            {
                var cam = scene.AllObjects().FirstOrDefault(o => o.Tag == "MainCamera");
                if (cam is not null && passes > 0)
                {
                    cam.AddComponent<PassChain>().Passes = passes;
                }
            };
        };
    }

    /// <summary>Prints a run's figures: the median, 99th percentile and mean frame time and the processor time per frame.</summary>
    public static void Print(string what, List<double> times, double cpu)
    {
        times.Sort();
        var median = times[times.Count / 2];
        var p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        Console.WriteLine(what);
        Console.WriteLine($"frame time median {median:0.00} ms ({1000 / median:0} fps), p99 {p99:0.00} ms, mean {times.Average():0.00} ms");
        // processor time of all the process's threads (the software rasteriser's included): less swayed by other load
        Console.WriteLine($"processor time {cpu:0.00} ms per frame");
    }

    public static int Run(HostOptions options, DesktopOptions desktop, SceneCatalog catalog, int frames, int passes)
    {
        desktop.TargetFrameRate = 0;
        options.Frames = null;
        options.ConsoleLog = false;
        AddChain(options, passes);
        using var host = new DesktopGameHost(options, desktop);
        host.Start(catalog);
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        for (var i = 0; i < 60; i++)
        {
            host.RunFrame();
        }

        host.Stages?.Clear();
        var before = host.PassesDrawn;
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            if (!host.RunFrame())
            {
                break;
            }

            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, times.Count);
        var (w, h) = host.Runtime.GetService<Wondertrail.Platform.Rendering.Graphics>()?.Screen is { } s ? (s.Width, s.Height) : (0, 0);
        Print($"window {w}x{h}, {times.Count} frames, {(host.PassesDrawn - before) / (double)times.Count:0.0} full-screen passes and {host.ShapesDrawn} shapes per frame", times, cpu);
        foreach (var (stage, list) in host.Stages?.Times ?? new Dictionary<string, List<double>>())
        {
            list.Sort();
            Console.WriteLine($"  {stage,-34} median {list[list.Count / 2],6:0.00} ms, {list.Count / (double)times.Count:0} per frame");
        }

        return 0;
    }
}

/// <summary>Holds the movement axes at fixed values every frame.</summary>
internal sealed class HoldAxes(float horizontal, float vertical) : Wondertrail.Platform.IFrameSystem
{
    public void OnInput(Wondertrail.Platform.GameRuntime runtime)
    {
        runtime.Input.SetAxis("Horizontal", horizontal);
        runtime.Input.SetAxis("Vertical", vertical);
    }
}
