/*
 * Runs the game's real scenes one at a time, each in a new headless host with its own temporary
 * data folder, so no saved state passes from one scene to the next. For each scene Run sets the
 * text size, loads, warms up and then measures time and allocation over the same loop of frames.
 * Relayout adds a layout timing when the text is larger than 100%, and AllocationSampler, when
 * asked for, breaks the allocations down by type.
 */
using System.Diagnostics;
using System.Globalization;
using Wondertrail.Game;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.UI;

namespace Wondertrail.Bench;

/// <summary>
/// Headless frame cost of the game's own scenes with its own scripts: after a warm-up, the time per frame and the
/// bytes the main thread allocates per frame in the steady state, scene by scene.
/// </summary>
internal static class RealSceneBench
{
    private static readonly string[] DefaultScenes =
        ["Scene0", "AstroPhysics2", "Compass2", "ThermoD2", "Traits2", "OpticsPhysical2", "Poppy2", "Flight", "Main", "LabMenu"];

    /// <summary>
    /// An argument that matches no option is taken as a scene name, and so is an option that lacks
    /// its value. A mistyped option therefore shows up as a scene that does not load, while the
    /// other scenes still run.
    /// </summary>
    public static int Run(string[] args)
    {
        var frames = 3000;
        var scenes = new List<string>();
        var types = false;
        var textSize = 100;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--types")
            {
                types = true;
            }
            else if (args[i] == "--text-size" && i + 1 < args.Length)
            {
                textSize = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--frames" && i + 1 < args.Length)
            {
                frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                scenes.Add(args[i]);
            }
        }

        if (scenes.Count == 0)
        {
            scenes.AddRange(DefaultScenes);
        }

        Console.WriteLine($"real scenes headless at {textSize}% text: {frames} frames each after 600 of warm-up");
        Console.WriteLine($"  {"scene",-16} {"µs/frame",10} {"frames/s",10} {"bytes/frame",12}{(textSize > 100 ? $" {"µs/relayout",12}" : string.Empty)}");
        foreach (var scene in scenes)
        {
            var data = Directory.CreateTempSubdirectory("wondertrail-realscene").FullName;
            try
            {
                using var host = new HeadlessGameHost(new HostOptions
                {
                    DataDir = data,
                    ContentDir = ContentFolder.Locate().Root,
                    StartScene = string.Empty,
                    ConsoleLog = false,
                    FileLog = false,
                    Configure = runtime =>
                    {
                        GameSetup.RegisterScripts(runtime);
                        GameSetup.Configure(runtime, server: null);
                    },
                });
                var runtime = host.Start();
                // Set before the load so that the scene starts with the wanted text size already
                // in the preferences.
                runtime.Prefs.SetInt(PrefKeys.TextSize, textSize);
                if (!runtime.LoadSceneNow(scene))
                {
                    Console.WriteLine($"  {scene,-16} does not load");
                    continue;
                }

                for (var i = 0; i < 600; i++)
                {
                    host.RunFrame();
                }

                // Created after the warm-up, so its counts leave out loading, and before the first
                // byte reading, so its construction on this thread is not charged to the frames.
                using var sampler = types ? new AllocationSampler() : null;
                var before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                for (var i = 0; i < frames; i++)
                {
                    host.RunFrame();
                }

                watch.Stop();
                // The counter covers this thread only; work that a frame hands to other threads
                // does not appear in it.
                var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
                var us = watch.Elapsed.TotalMicroseconds / frames;
                // At 250 µs per frame the second column shows 1e6 / 250 = 4,000 frames per second.
                // Relayout runs while this line is being built, after time and bytes are already
                // taken, so it does not disturb them.
                Console.WriteLine(FormattableString.Invariant($"  {scene,-16} {us,10:0.0} {1e6 / us,10:N0} {bytes,12:N0}{(textSize > 100 ? $" {Relayout(runtime, textSize / 100f),12:0.0}" : string.Empty)}"));
                sampler?.Print();
            }
            finally
            {
                // The host is declared inside the try block, so it is disposed before this deletes
                // its data folder, also when a scene that does not load skips ahead.
                Directory.Delete(data, recursive: true);
            }
        }

        return 0;
    }

    // the time of laying the screen's grown boxes out again, as a text size change or a new bubble line asks
    private static double Relayout(GameRuntime runtime, float scale)
    {
        var settings = ReadingSettings.Of(runtime);
        const int times = 200;
        var watch = Stopwatch.StartNew();
        // Alternating the scale makes successive layouts work from different sizes: at 150% text,
        // 100 passes use 1.25 and 100 use 1.5. The requested scale is put back after the timing.
        for (var i = 0; i < times; i++)
        {
            settings.TextScale = i % 2 == 0 ? 1.25f : scale;
            GrowToFit.Apply(runtime);
        }

        watch.Stop();
        settings.TextScale = scale;
        GrowToFit.Apply(runtime);
        return watch.Elapsed.TotalMicroseconds / times;
    }
}

/// <summary>Samples the runtime's allocation ticks (one about every 100 KB) by type, to tell what a frame allocates.</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    /// <summary>
    /// Must keep its initializer here: the base constructor can already call OnEventSourceCreated,
    /// and field initializers run before it, while a constructor body would run after. The
    /// dictionary is also the lock, since events can arrive on another thread while Print reads.
    /// </summary>
    private readonly Dictionary<string, int> ticks = [];

    public void Print()
    {
        lock (ticks)
        {
            foreach (var (type, n) in ticks.OrderByDescending(t => t.Value).Take(12))
            {
                Console.WriteLine($"      {n,6} x ~100 KB  {type}");
            }
        }
    }

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // The listener is told of every event source in the process; only the runtime's own is
        // enabled. Allocation ticks are raised at the verbose level, so a lower level would leave
        // the table empty.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime adds a version suffix to the event name. The
        // pattern on the index rejects both a null name list and -1 for a missing TypeName, so the
        // payload is read only at a valid position.
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true && e.PayloadNames?.IndexOf("TypeName") is >= 0 and var i)
        {
            var type = e.Payload![i] as string ?? "?";
            lock (ticks)
            {
                ticks[type] = ticks.GetValueOrDefault(type) + 1;
            }
        }
    }
}
