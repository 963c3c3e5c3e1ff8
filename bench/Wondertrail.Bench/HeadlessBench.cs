/*
 * Builds a synthetic scene in code, loads it into a bare runtime and drives that runtime as fast
 * as it will go. Run registers Build under a scene name, times the one load, ticks through a
 * warm-up, and only then times the counted frames. Spinner supplies the per-frame script work, so
 * the result covers behaviour dispatch and transform updates together.
 */
using System.Diagnostics;
using System.Numerics;
using Wondertrail.Platform;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Bench;

/// <summary>Headless frames per second of a scene with 300 objects and 50 behaviours.</summary>
internal static class HeadlessBench
{
    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update()
        {
            angle += Runtime.Time.DeltaTime * 90f;
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(angle * MathF.PI / 180f, 0, 0);
        }

        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(0, 0, 0.001f);
    }

    /// <summary>
    /// Each group is one parent plus nine children, so 300 objects give 30 groups of 10; a
    /// remainder is dropped, and 305 also builds 300. Children 0 and 5 of a group get a Spinner
    /// until the cap is reached: with 50, groups 0 to 24 carry two each and the last five none.
    /// </summary>
    public static void Build(Scene scene, int objects = 300, int behaviours = 50)
    {
        var made = 0;
        var added = 0;
        var groups = objects / 10;
        for (var g = 0; g < groups; g++)
        {
            var group = scene.Create($"Group{g}");
            made++;
            for (var i = 0; i < 9 && made < objects; i++, made++)
            {
                var child = scene.Create($"Item{g}_{i}", group);
                child.Transform.LocalPosition = new Vector3(i, 0, g);
                if (i % 5 == 0 && added < behaviours)
                {
                    child.AddComponent<Spinner>();
                    added++;
                }
            }
        }
    }

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 200_000;
        var dir = Directory.CreateTempSubdirectory("wondertrail-bench").FullName;
        var runtime = new GameRuntime(new RuntimeServices { Log = new Log(), Prefs = new MemoryPreferences(), Data = new DataFolder(dir) });
        runtime.Scenes.Register("Bench", s => Build(s));
        var loadWatch = Stopwatch.StartNew();
        runtime.LoadSceneNow("Bench");
        loadWatch.Stop();
        var objectCount = runtime.Scene.AllObjects().Count();
        var behaviourCount = runtime.FindObjectsOfType<Behaviour>().Count();

        // These ticks stay outside the stopwatch so that start-up costs such as run-time
        // compilation weigh less on the measured rate.
        for (var i = 0; i < 2000; i++)
        {
            runtime.Tick(1f / 60f);
        }

        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            runtime.Tick(1f / 60f);
        }

        watch.Stop();
        Console.WriteLine($"headless: {objectCount} objects, {behaviourCount} behaviours");
        Console.WriteLine($"headless: {frames / watch.Elapsed.TotalSeconds:N0} frames per second over {frames} frames");
        Console.WriteLine($"headless: code-built scene load {loadWatch.Elapsed.TotalMilliseconds:0.00} ms");
        Directory.Delete(dir, true);
        return 0;
    }
}
