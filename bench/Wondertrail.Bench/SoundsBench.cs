/*
 * Prints two separate audio costs: rendering each content clip once, and ticking a runtime that
 * holds 50 sources. Run warms up the renderer, times the clips one by one and then calls
 * FrameCost. FrameCost builds its own runtime and gives its sources ready-made sample arrays, so
 * no clip synthesis falls inside the measured frames.
 */
using System.Diagnostics;
using Wondertrail.Platform;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Bench;

/// <summary>
/// How long each clip of content/sounds takes to synthesise (the stall a sound back-end sees on first play, unless it
/// renders on a worker), and what advancing 50 playing sources costs a headless frame.
/// </summary>
internal static class SoundsBench
{
    public static int Run(string[] args)
    {
        var content = ContentFolder.Locate(args.Length > 0 ? args[0] : null);
        var names = ClipLibrary.FromContent(content).Names;
        WarmUp(content, names);
        var total = 0.0;
        foreach (var name in names)
        {
            // a fresh library each time, so every clip is read and rendered cold
            var clip = ClipLibrary.FromContent(content).Get(name);
            // Started after Get, so ms covers GetSamples alone.
            var watch = Stopwatch.StartNew();
            _ = clip.GetSamples();
            var ms = watch.Elapsed.TotalMilliseconds;
            total += ms;
            // Length is in seconds, so a 2 s clip rendered in 40 ms shows as 50x.
            Console.WriteLine($"{name,-18} {clip.Length,7:F2} s  render {ms,8:F1} ms  ({clip.Length * 1000 / ms,6:F0}x real time)");
        }

        Console.WriteLine($"all {names.Count} clips: {total:F0} ms on {Environment.ProcessorCount} cores");
        FrameCost();
        return 0;
    }

    /// <summary>
    /// Renders up to three clips and drops them, so JIT compilation does not count against the
    /// first timed clips. The libraries are thrown away too, which leaves nothing rendered for Run
    /// to reuse.
    /// </summary>
    private static void WarmUp(ContentFolder content, IReadOnlyList<string> names)
    {
        foreach (var name in names.Take(3))
        {
            _ = ClipLibrary.FromContent(content).Get(name).GetSamples();
        }
    }

    private static void FrameCost()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-bench-audio-" + Environment.ProcessId);
        var runtime = new GameRuntime(new RuntimeServices { Log = new Log(), Prefs = new MemoryPreferences(), Data = new DataFolder(dir) });
        AudioSystem.Install(runtime);
        runtime.Scenes.Register("Sounds", scene =>
        {
            for (var i = 0; i < 50; i++)
            {
                var source = scene.Create("Source" + i).AddComponent<AudioSource>();
                // Sample counts run from 8000 to 12900, so the clips do not all end in the same
                // frame.
                source.Clip = new AudioClip("Clip" + i, 8000, 1, new float[8000 + (i * 100)]);
                source.Loop = i % 2 == 0;
            }
        });
        runtime.LoadSceneNow("Sounds");
        const int frames = 200_000;
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            // Every 120 ticks, two seconds of game time, sources that have stopped are started
            // again; without this the 25 that do not loop would drop out of the measurement. The
            // scan is part of the averaged time.
            if (f % 120 == 0)
            {
                foreach (var source in AudioSystem.Of(runtime).Sources)
                {
                    if (!source.IsPlaying)
                    {
                        source.Play();
                    }
                }
            }

            runtime.Tick(1f / 60f);
        }

        // An average over all ticks: 1 s in total would give 5 us per frame.
        var perFrame = watch.Elapsed.TotalMicroseconds / frames;
        Console.WriteLine($"headless frame with 50 sources (whole frame, empty scripts): {perFrame:F2} us");
        Directory.Delete(dir, recursive: true);
    }
}
