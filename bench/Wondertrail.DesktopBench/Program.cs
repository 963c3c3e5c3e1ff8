using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using Wondertrail.Desktop;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Playground;

namespace Wondertrail.DesktopBench;

/// <summary>
/// The window back-end on its own. `play [--scene NAME] [--frames N] [--screenshot FILE] [--fullscreen] [--hide-ui] [--mute] [--effects]` opens
/// the demo world (the smoke test runs this); `frames [--frames N] [--passes K] [--stages]` measures frame times with the
/// game's bloom-and-rays effect on the main camera (`--passes 1` to `4` without the ray marches, `0` without the
/// effect) and prints the median and 99th percentile; with `--stages` it also
/// prints the median time of each stage of drawing (the waits that separates them slow the frame a little). With
/// `--game` the game's scripts and services come in too, so `--scene` can name any of the game's scenes and the
/// frames are measured with what that scene itself carries (`--passes 0` adds no chain of the benchmark's own;
/// `--no-effects` turns the scene's own effects off with the player's glow switch). `bare [--shapes N] [--passes 0]`
/// is the anchor: a plain Raylib loop with the same passes (<see cref="BareLoop"/>; `--stages` times its passes
/// too). `effects [--scene NAME]
/// [--rounds N] [--frames N]` alternates the four in fresh processes (the scene with its effect, without, the bare
/// loop with the passes, without) and prints them side by side with the ratios. `fonts` checks that the main font's
/// halved sizes made on the processor are the ones the driver makes (<see cref="FontCheck"/>).
/// </summary>
internal static class Program
{
    private static readonly Argument<string> Mode = new("mode") { DefaultValueFactory = _ => "play" };
    private static readonly Option<string> Scene = new("--scene");
    private static readonly Option<int?> Frames = new("--frames") { CustomParser = r => Whole(r, 1) };
    private static readonly Option<int> Passes = new("--passes") { DefaultValueFactory = _ => 5, CustomParser = r => Whole(r, 0) ?? 0 };
    private static readonly Option<int> Shapes = new("--shapes") { DefaultValueFactory = _ => 27, CustomParser = r => Whole(r, 0) ?? 0 };
    private static readonly Option<int> Rounds = new("--rounds") { DefaultValueFactory = _ => 3, CustomParser = r => Whole(r, 1) ?? 0 };
    private static readonly Option<string> Screenshot = new("--screenshot");
    private static readonly Option<string> DataDir = new("--data-dir");
    private static readonly Option<string> Content = new("--content");
    private static readonly Option<string> Pet = new("--pet") { DefaultValueFactory = _ => "Unicorn" };
    private static readonly Option<(int Width, int Height)?> Size = new("--size") { CustomParser = ParseSize };
    private static readonly Option<(float X, float Y)?> Steer = new("--steer") { CustomParser = ParseSteer };
    private static readonly Option<bool> Fullscreen = new("--fullscreen");
    private static readonly Option<bool> HideUi = new("--hide-ui");
    private static readonly Option<bool> Mute = new("--mute");
    private static readonly Option<bool> Effects = new("--effects");
    private static readonly Option<bool> Stages = new("--stages");
    private static readonly Option<bool> GameScripts = new("--game");
    private static readonly Option<bool> NoEffects = new("--no-effects");

    private const string Usage = "usage: Wondertrail.DesktopBench [play|frames|bare|effects|fonts] [--scene NAME] [--frames N] [--screenshot FILE] [--passes K] [--shapes N] [--rounds N] [--fullscreen] [--size WxH] [--stages] [--game [--pet PET] [--no-effects]] [--steer X,Y] [--hide-ui] [--mute] [--effects] [--data-dir DIR] [--content DIR]";

    private static int Main(string[] args)
    {
        var root = new RootCommand("Wondertrail window back-end benchmark") { Mode, Scene, Frames, Passes, Shapes, Rounds, Screenshot, DataDir, Content, Pet, Size, Steer, Fullscreen, HideUi, Mute, Effects, Stages, GameScripts, NoEffects };
        Mode.AcceptOnlyFromAmong("play", "frames", "bare", "effects", "fonts");
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // a value it cannot read stops the run, so no figure is measured with a setting other than the one asked for
            Console.Error.WriteLine(parsed.Errors[0].Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var frames = parsed.GetValue(Frames);
        var data = parsed.GetValue(DataDir) ?? Path.Combine(Path.GetTempPath(), "wondertrail-desktop-" + Environment.ProcessId);
        var options = new HostOptions { StartScene = parsed.GetValue(Scene) ?? PlaygroundScene.Name, Frames = frames, DataDir = data, FileLog = false, ContentDir = parsed.GetValue(Content) };
        var desktop = new DesktopOptions { Fullscreen = parsed.GetValue(Fullscreen), ScreenshotPath = parsed.GetValue(Screenshot), Mute = parsed.GetValue(Mute), HideInterface = parsed.GetValue(HideUi) };
        if (parsed.GetValue(Size) is { } size)
        {
            (desktop.Width, desktop.Height) = size;
        }

        var catalog = PlaygroundScene.Register(new SceneCatalog());
        if (parsed.GetValue(GameScripts))
        {
            // the game's scripts and its services on this computer, with the chosen pet, as the player runs it
            // the scene's own full-screen effects are on, whatever the first start would choose on this renderer;
            // `--no-effects` turns them off with the player's glow switch, for the figure without them in the same build
            var pet = parsed.GetValue(Pet)!;
            var noEffects = parsed.GetValue(NoEffects);
            options.Configure = runtime =>
            {
                Wondertrail.Game.GameSetup.RegisterScripts(runtime);
                Wondertrail.Game.GameSetup.Configure(runtime, null);
                runtime.Prefs.SetString("selectedPet", pet);
                runtime.Prefs.SetInt(Wondertrail.Game.Scripts.State.PrefKeys.ScreenEffects, noEffects ? 0 : 1);
            };
        }

        if (parsed.GetValue(Steer) is { } steer)
        {
            // holds the axes for the whole run, as a player leaning on the keys would (for pictures of the pet turning)
            var before = options.Configure;
            options.Configure = runtime =>
            {
                before?.Invoke(runtime);
                runtime.AddSystem(new HoldAxes(steer.X, steer.Y));
            };
        }

        switch (parsed.GetValue(Mode))
        {
            case "bare":
                return BareLoop.Run(parsed.GetValue(Content) ?? "content", parsed.GetValue(Shapes), parsed.GetValue(Passes), frames ?? 600, parsed.GetValue(Screenshot), parsed.GetValue(Stages) ? new FrameStages() : null);
            case "fonts":
                return FontCheck.Run();
            case "effects":
                return EffectsBench.Run(args, parsed.GetValue(Scene) ?? "AstroPhysics2", frames ?? 300, parsed.GetValue(Rounds));
            case "frames":
                desktop.MeasureStages = parsed.GetValue(Stages);
                return FrameBench.Run(options, desktop, catalog, frames ?? 600, parsed.GetValue(Passes));
        }

        if (parsed.GetValue(Effects))
        {
            FrameBench.AddChain(options, 5);
        }

        return DesktopGameHost.Run(options, desktop, catalog);
    }

    private static int? Whole(ArgumentResult r, int least)
    {
        var text = r.Tokens[0].Value;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= least)
        {
            return n;
        }

        r.AddError($"{((OptionResult)r.Parent!).Option.Name} needs a whole number of at least {least}, not '{text}'");
        return null;
    }

    private static (int, int)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (text.Split('x') is [var w, var h] && int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var width) && int.TryParse(h, NumberStyles.None, CultureInfo.InvariantCulture, out var height) && width > 0 && height > 0)
        {
            return (width, height);
        }

        r.AddError($"--size needs WIDTHxHEIGHT, such as 1280x720, not '{text}'");
        return null;
    }

    private static (float, float)? ParseSteer(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (text.Split(',') is [var x, var y] && float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var sx) && float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var sy))
        {
            return (sx, sy);
        }

        r.AddError($"--steer needs two axis values X,Y, such as 0,1, not '{text}'");
        return null;
    }
}

/// <summary>Frame-time measurement in the window.</summary>
internal static class FrameBench
{
    /// <summary>
    /// Puts the game's bloom-and-rays effect on the main camera of every scene that loads, with the glow switch on:
    /// its eleven passes with the scene's sun, or without the two ray marches when fewer than 5 are asked for.
    /// </summary>
    public static void AddChain(HostOptions options, int passes)
    {
        if (passes == 0)
        {
            return;
        }

        var before = options.Configure;
        options.Configure = runtime =>
        {
            before?.Invoke(runtime);
            runtime.Prefs.SetInt(Wondertrail.Game.Scripts.State.PrefKeys.ScreenEffects, 1);
            runtime.SceneLoaded += scene =>
            {
                var cam = scene.AllObjects().FirstOrDefault(o => o.Tag == "MainCamera");
                if (cam is not null && cam.GetComponent<PostProcess>() is null)
                {
                    cam.AddComponent<PostProcess>()._sunLight = passes >= 5 ? Light.Sun(runtime) : null;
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
        // a window with multisampling costs the software renderer a resolve of every pixel at each present
        var samples = Math.Max(1, GlNative.Samples());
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
        Print($"window {w}x{h}, {samples} sample{(samples == 1 ? "" : "s")} per pixel, {times.Count} frames, {(host.PassesDrawn - before) / (double)times.Count:0.0} full-screen passes and {host.ShapesDrawn} shapes per frame", times, cpu);
        PrintStages(host.Stages, times.Count);
        return 0;
    }

    /// <summary>Prints the median time of each stage measured, and how often it came in a frame.</summary>
    public static void PrintStages(FrameStages? stages, int frames)
    {
        foreach (var (stage, list) in stages?.Times ?? new Dictionary<string, List<double>>())
        {
            list.Sort();
            Console.WriteLine($"  {stage,-34} median {list[list.Count / 2],6:0.00} ms, {list.Count / (double)frames:0} per frame");
        }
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
