using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Wondertrail.Desktop;
using Wondertrail.Platform.UI;

namespace Wondertrail.DesktopBench;

/// <summary>
/// `fonts`: the main font's atlas uploaded twice in a small window, once with its halved sizes made on the
/// processor (as the game does) and once with them made by the graphics driver (as the window library does), each
/// level read back from the driver and compared byte by byte; prints each level's largest difference and how many
/// bytes differ, and the time each upload took on the window's thread. Before the window it times the making of the
/// atlas on the processor (the first in the process, and the median of five).
/// </summary>
internal static class FontCheck
{
    private const int Repeats = 5;

    public static int Run()
    {
        var path = FontFiles.Find(FontFileMeasurer.MainFont);
        if (path is null)
        {
            Console.Error.WriteLine("no main font found through fontconfig");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        MakingTimes(path);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "fonts");
        try
        {
            using var byDriver = FontAtlas.Rasterise(path, UiPainter.FontPixels, UiPainter.Letters)!;
            using var byProcessor = FontAtlas.Rasterise(path, UiPainter.FontPixels, UiPainter.Letters)!;
            var (width, height) = byDriver.AtlasSize;
            var watch = Stopwatch.StartNew();
            var driver = byDriver.Upload(driverMipmaps: true);
            var driverMs = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            var processor = byProcessor.Upload();
            var processorMs = watch.Elapsed.TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"font {path} atlas {width}x{height}, {driver.Texture.Mipmaps} and {processor.Texture.Mipmaps} levels"));
            Console.WriteLine(FormattableString.Invariant($"upload on the window's thread: halved sizes by the driver {driverMs:0.0} ms, by the processor beforehand {processorMs:0.0} ms"));
            var worst = 0;
            for (int level = 0, w = width, h = height; level < driver.Texture.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                var a = GlNative.ReadTwoChannelTexture(driver.Texture.Id, level, w, h);
                var b = GlNative.ReadTwoChannelTexture(processor.Texture.Id, level, w, h);
                if (a is null || b is null)
                {
                    Console.Error.WriteLine("the driver cannot read textures back");
                    return 1;
                }

                var differing = 0;
                var largest = 0;
                for (var i = 0; i < a.Length; i++)
                {
                    var d = Math.Abs(a[i] - b[i]);
                    differing += d > 0 ? 1 : 0;
                    largest = Math.Max(largest, d);
                }

                worst = Math.Max(worst, largest);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {level} {w}x{h}: largest difference {largest}, bytes differing {differing} of {a.Length}"));
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"largest difference over the levels: {worst}"));
            Raylib.UnloadFont(driver);
            Raylib.UnloadFont(processor);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void MakingTimes(string path)
    {
        var times = Enumerable.Range(0, Repeats).Select(_ =>
        {
            var watch = Stopwatch.StartNew();
            using var atlas = FontAtlas.Rasterise(path, UiPainter.FontPixels, UiPainter.Letters) ?? throw new InvalidOperationException($"{path} gave no letters");
            return watch.Elapsed.TotalMilliseconds;
        }).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"making the atlas on the processor (rasterised, packed, halved sizes): first {times[0]:0.0} ms, median {times.Order().ElementAt(times.Length / 2):0.0} ms"));
    }
}
