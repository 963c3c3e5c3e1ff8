/*
 * Turns the command line into one run of the game and an exit code. Run passes the "saves" and
 * "content" words to their own commands before options are parsed; otherwise it parses, builds the
 * HostOptions, creates a headless or desktop host, starts it with the catalog, and then plays a
 * scenario or runs the frame loop. The Configure callback made in HostOptionsFor captures the
 * options and the output stream, and puts scripts, services and cameras on the runtime it is
 * given. Run itself returns 2 for bad arguments, an unknown scene or a scenario that cannot be
 * loaded.
 */
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Scenarios;

namespace Wondertrail.App;

internal static class Program
{
    private const int SettleFrames = 30;
    private const int ScenarioSeed = 12345;

    // the one place the executable takes the console's streams; everything else writes to what it is given
#pragma warning disable RS0030
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);
#pragma warning restore RS0030

    /// <summary>The whole executable, with its output streams given so tests can run it in-process.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // The first argument must be exactly "saves", in lower case; "saves a b" passes [a, b] on
        // and returns before CommandLine.Parse runs.
        if (args is ["saves", .. var rest])
        {
            return Commands.SavesCommand.Run(rest, stdout);
        }

        if (args is ["content", .. var contentArgs])
        {
            return Commands.ContentCommand.Run(contentArgs, stdout);
        }

        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (ArgumentException ex)
        {
            // Only ArgumentException and its subclasses count as a usage mistake; anything else
            // Parse throws leaves Run.
            stderr.WriteLine(ex.Message);
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Stays null without Timings, which turns each mark?.Write below into nothing.
        var mark = options.Timings ? new StartMarks(stdout) : null;
        mark?.Write("main entered");
        var hostOptions = HostOptionsFor(options, stdout);
        if (mark is not null)
        {
            hostOptions.StartMark = mark.Write;
        }

        // Disposed on each way out from here, including the early return for an unknown scene.
        using var host = CreateHost(options, hostOptions);
        mark?.Write("host made");
        // The folder is read back from the host, not from the command line, so the catalog and the
        // host use the same one.
        var catalog = Game.GameSetup.CreateCatalog(host.Options.ContentDir);
        if (host is Desktop.DesktopGameHost)
        {
            Playground.PlaygroundScene.Register(catalog);
        }

        var runtime = host.Start(catalog);
        mark?.Write("runtime started");
        // CreateHost left StartScene empty when a scene was named, so this is where that scene
        // gets loaded. A false answer ends the run before Run or a scenario steps a frame.
        if (options.Scene is { } scene && !runtime.LoadSceneNow(scene))
        {
            stderr.WriteLine($"there is no scene named '{scene}'");
            return 2;
        }

        if (options.Scenario is { } file)
        {
            if (host is Desktop.DesktopGameHost window)
            {
                window.DeviceInput = false;
            }

            // The code is kept instead of returned at once, so the screenshot is also taken after
            // a scenario that failed.
            var code = RunScenario(host, file, stdout, stderr);
            if (options.Screenshot is { } end)
            {
                // a few more frames so tweens and fades settle before the picture
                for (var i = 0; i < SettleFrames && host.RunFrame(); i++)
                {
                }

                host.Renderer?.SaveScreenshot(Path.GetFullPath(end));
                stdout.WriteLine($"saved {end}");
            }

            return code;
        }

        // Only a timed run steps its first frame by hand, so that its end can be marked; host.Run
        // carries on from there.
        if (mark is not null && host.RunFrame())
        {
            mark.Write("first frame done");
        }

        host.Run();
        if (options.Screenshot is { } picture)
        {
            host.Renderer?.SaveScreenshot(Path.GetFullPath(picture));
            stdout.WriteLine($"saved {picture}");
        }

        return 0;
    }

    /// <summary>What the host starts with: a scenario keeps its log lines and a fixed random seed, so its run repeats; the game does neither.</summary>
    internal static HostOptions HostOptionsFor(CommandLine options, TextWriter stdout) => new()
    {
        DataDir = options.DataDir,
        ContentDir = options.ContentDir,
        Frames = options.Frames,
        RealTime = options.RealTime,
        IsEditor = options.Editor,
        ConsoleLog = options.Scenario is null,
        CaptureLog = options.Scenario is not null,
        RandomSeed = options.Scenario is null ? null : ScenarioSeed,
        Configure = runtime =>
        {
            if (options.Timings)
            {
                runtime.SceneLoaded += scene => stdout.WriteLine(LoadTimings(runtime, scene));
            }

            Game.GameSetup.RegisterScripts(runtime);
            // A headless run gets none of these services; QuietVoice leaves out only the speech.
            if (!options.Headless)
            {
                runtime.SetService<Platform.Devices.IBrowser>(new Platform.Devices.SystemBrowser());
                runtime.SetService<Platform.Devices.IVideoPlayer>(new Platform.Devices.FfmpegVideoPlayer(runtime));
                if (!options.QuietVoice)
                {
                    Platform.Devices.TextToSpeech.InstallSystem(runtime);
                }
            }

            // the test pattern stands in for a camera only when asked for: without a camera the face scenes
            // take their no-camera path
            if (options.CameraTestPattern)
            {
                Platform.Devices.DeviceCameras.Install(runtime, new Platform.Devices.TestPatternCameras());
            }
            else if (!options.Headless)
            {
                Platform.Devices.DeviceCameras.InstallSystem(runtime);
            }
            else
            {
                // Headless runs still get a camera source, but one with an empty device list. The
                // test pattern, checked first, wins even when headless.
                Platform.Devices.DeviceCameras.Install(runtime, new Platform.Devices.TestPatternCameras(Array.Empty<Platform.Devices.CameraDevice>()));
            }

            // Comes last, when the services and cameras above are already on the runtime.
            Game.GameSetup.Configure(runtime, options.Server);
        },
    };

    /// <summary>Moments of the start-up, in milliseconds after the process started, for <c>--timings</c>.</summary>
    private sealed class StartMarks(TextWriter stdout)
    {
        /// <summary>
        /// Counting from the process start includes the time before Main. StartTime is local time,
        /// so it is converted to UTC to match the clock read in Write: a start at 10:00:00.000 and
        /// a mark at 10:00:00.250 print 250 ms.
        /// </summary>
        private readonly DateTime started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();

        public void Write(string what) =>
            stdout.WriteLine(FormattableString.Invariant($"timings: {what} {(TimeProvider.System.GetUtcNow().UtcDateTime - started).TotalMilliseconds:0} ms after the process started"));
    }

    /// <summary>The load time of a scene and where it went, for <c>--timings</c>.</summary>
    internal static string LoadTimings(Platform.GameRuntime runtime, Platform.Scenes.Scene scene)
    {
        static string Ms(TimeSpan t) => t.TotalMilliseconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
        var load = runtime.LastSceneLoadPhases;
        var file = runtime.GetService<Platform.Scenes.Data.YamlSceneSource>()?.LastBuild ?? default;
        return $"timings: scene {scene.Name} loaded in {Ms(runtime.LastSceneLoadTime)} ms (read {Ms(file.Read)}, plan {Ms(file.Plan)}, objects {Ms(file.Objects)}, wake {Ms(load.Wake)}, systems {Ms(load.Systems)})";
    }

    private static GameHost CreateHost(CommandLine options, HostOptions hostOptions)
    {
        // A named scene leaves this empty because Run loads that scene itself after Start;
        // otherwise the start scene comes from the content folder.
        hostOptions.StartScene = options.Scene is null ? Game.GameSetup.StartScene(hostOptions.ContentDir) : string.Empty;
        if (options.Headless)
        {
            return new HeadlessGameHost(hostOptions);
        }

        return new Desktop.DesktopGameHost(hostOptions, new Desktop.DesktopOptions { Fullscreen = options.Fullscreen, Width = options.WindowSize?.Width ?? Platform.ReferenceScreen.Width, Height = options.WindowSize?.Height ?? Platform.ReferenceScreen.Height });
    }

    private static int RunScenario(GameHost host, string file, TextWriter stdout, TextWriter stderr)
    {
        Scenario scenario;
        try
        {
            // Loaded only after the host has started, so a missing or malformed file is reported
            // late, with code 2.
            scenario = Scenario.Load(file);
        }
        catch (Exception ex) when (ex is ScenarioException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(ex.Message);
            return 2;
        }

        var runner = new ScenarioRunner(host);
        // The extensions have to be on the runner before Run meets steps that use them.
        Game.GameSetup.AddScenarioExtensions(runner);
        // A pass goes to stdout and a failure to stderr, while the exit code is the runner's own
        // in both cases.
        var result = runner.Run(scenario);
        (result.Passed ? stdout : stderr).WriteLine(result.Message);
        return result.ExitCode;
    }
}
