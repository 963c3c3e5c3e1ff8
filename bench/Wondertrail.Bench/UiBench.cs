/*
 * Shows what each part of the UI adds to a headless frame by running the walking scene in four
 * setups, each adding one thing to the setup before. Run calls Measure once per setup, and every
 * call builds its own runtime, event system, scene and temporary folder. The cost of a part is
 * therefore the difference between two neighbouring lines of output, which holds only while all
 * four use the same frame count and the same Frame steps.
 */
using System.Diagnostics;
using System.Numerics;
using Wondertrail.Platform;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;
using Wondertrail.Platform.UI;

namespace Wondertrail.Bench;

/// <summary>
/// Headless frames per second with the UI event system: the 300-object walking scene alone, then with a canvas of
/// 40 buttons with labels, a slider and an input field, the pointer moving over it and the draw list built each frame.
/// </summary>
internal static class UiBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20_000;
        Measure("walking scene, no event system", frames, withCanvas: false, drawList: false, install: false);
        Measure("walking scene, event system installed", frames, withCanvas: false, drawList: false);
        Measure("walking scene + canvas of 40 buttons, pointer moving", frames, withCanvas: true, drawList: false);
        Measure("the same, draw list built each frame", frames, withCanvas: true, drawList: true);
        return 0;
    }

    private static void Measure(string what, int frames, bool withCanvas, bool drawList, bool install = true)
    {
        var dir = Directory.CreateTempSubdirectory("wondertrail-bench").FullName;
        var runtime = new GameRuntime(new RuntimeServices { Log = new Log(), Prefs = new MemoryPreferences(), Data = new DataFolder(dir) });
        // Created in every setup because Frame refers to it; install only decides whether it is
        // added to the runtime.
        var events = new EventSystem(runtime);
        if (install)
        {
            runtime.AddSystem(events);
        }
        runtime.Scenes.Register("Bench", s =>
        {
            HeadlessBench.Build(s);
            if (!withCanvas)
            {
                return;
            }

            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < 40; i++)
            {
                var b = s.Create($"Button{i}", canvas);
                var rt = b.AddComponent<RectTransform>();
                rt.Anchor = Vector2.Zero;
                rt.Pivot = Vector2.Zero;
                // Integer arithmetic lays the buttons out in 8 columns and 5 rows: button 11 is in
                // column 3, row 1, at (450, 100). The 140 by 90 size leaves gaps of 10, so buttons
                // do not overlap.
                rt.AnchoredPosition = new Vector2(i % 8 * 150, i / 8 * 100);
                rt.SizeDelta = new Vector2(140, 90);
                b.AddComponent<Image>();
                b.AddComponent<Button>();
                var label = s.Create("Text", b);
                label.AddComponent<RectTransform>().Stretch();
                label.AddComponent<Text>().Value = $"Button number {i}";
            }

            var slider = s.Create("Slider", canvas);
            slider.AddComponent<RectTransform>();
            slider.AddComponent<Image>();
            slider.AddComponent<Slider>();
            var field = s.Create("Field", canvas);
            field.AddComponent<RectTransform>();
            field.AddComponent<Image>();
            field.AddComponent<InputField>();
        });
        runtime.LoadSceneNow("Bench");

        var items = 0;
        void Frame(int i)
        {
            // Set before the tick so that the tick works with the new position. It moves 7 across
            // and 3 down per frame and wraps at the screen edges, also in the setups without a
            // canvas, to keep their frames comparable.
            runtime.Input.PointerPosition = new Vector2(i * 7 % ReferenceScreen.Width, i * 3 % ReferenceScreen.Height);
            runtime.Tick(1f / 60f);
            if (drawList)
            {
                items = events.DrawList().Count;
            }
        }

        // Untimed frames first, so JIT compilation and first-use work stay out of the result.
        for (var i = 0; i < 1000; i++)
        {
            Frame(i);
        }

        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Frame(i);
        }

        watch.Stop();
        // 20,000 frames in 0.5 s print as 40,000 per second; the item count is that of the last
        // frame.
        Console.WriteLine($"ui: {what}: {frames / watch.Elapsed.TotalSeconds:N0} frames per second over {frames} frames{(drawList ? $" ({items} draw items)" : string.Empty)}");
        Directory.Delete(dir, true);
    }
}
