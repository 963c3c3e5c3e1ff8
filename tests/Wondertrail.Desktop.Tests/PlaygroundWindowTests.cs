using Wondertrail.Platform;
namespace Wondertrail.Desktop.Tests;

public sealed class PlaygroundWindowTests
{
    // dark ink of the welcome sign's body text and its coral heading
    private static bool IsInk(Raylib_cs.Color c) =>
        (c.R < 130 && c.G < 120 && c.B < 150 && c.B > c.G) || (c.R > 200 && c.G < 140 && c.B < 120);

    [WindowFact]
    public void Playground_DrawsSkyGroundAndSignText()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var withUi = Path.Combine(dir, "playground.png");
            var withoutUi = Path.Combine(dir, "playground-no-ui.png");
            var run = WindowRun.Run("play", "--scene", "Playground", "--frames", "20", "--screenshot", withUi, "--mute", "--data-dir", dir);
            Assert.True(run.Code == 0, run.Output);
            var bare = WindowRun.Run("play", "--scene", "Playground", "--frames", "20", "--screenshot", withoutUi, "--mute", "--hide-ui", "--data-dir", dir);
            Assert.True(bare.Code == 0, bare.Output);

            var shot = Picture.Load(withUi);
            var plain = Picture.Load(withoutUi);
            Assert.Equal(ReferenceScreen.Pixels, (shot.Width, shot.Height));
            Assert.True(shot.LuminanceVariance() > 200, $"the picture is nearly flat (variance {shot.LuminanceVariance():0})");

            // sky at the top right is blue, the meadow at the bottom right is green
            var sky = plain.Mean(900, 0, ReferenceScreen.Width, 20);
            Assert.True(sky.B > sky.R + 20 && sky.B > 150, $"sky colour {sky}");
            var grass = plain.Mean(900, 650, ReferenceScreen.Width, ReferenceScreen.Height);
            Assert.True(grass.G > grass.R && grass.G > grass.B + 30, $"ground colour {grass}");

            // the pet's soft shadow darkens the path beside its feet against the path nearer the camera
            var shade = plain.Mean(540, 540, 590, 580);
            var lit = plain.Mean(560, 660, 620, 700);
            static double Luma((double R, double G, double B) c) => (0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B);
            Assert.True(Luma(shade) < Luma(lit) * 0.85, $"path beside the pet {shade} against the open path {lit}");

            // the sign's text is drawn: ink pixels inside the sign's card, none at the same place without the interface
            var ink = shot.Count(60, 40, 480, 200, IsInk);
            var inkWithout = plain.Count(60, 40, 480, 200, IsInk);
            Assert.True(ink > 3000, $"only {ink} text pixels on the sign");
            Assert.True(inkWithout < ink / 10, $"{inkWithout} ink-like pixels without the interface vs {ink} with it");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void EffectChain_DrawsItsPassesAndKeepsThePicture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var plainPath = Path.Combine(dir, "plain.png");
            var fxPath = Path.Combine(dir, "effects.png");
            Assert.Equal(0, WindowRun.Run("play", "--frames", "10", "--screenshot", plainPath, "--mute", "--hide-ui", "--data-dir", dir).Code);
            var fx = WindowRun.Run("play", "--frames", "10", "--screenshot", fxPath, "--mute", "--hide-ui", "--effects", "--data-dir", dir);
            Assert.True(fx.Code == 0, fx.Output);
            var bench = WindowRun.Run("frames", "--frames", "5", "--mute", "--data-dir", dir);
            Assert.True(bench.Code == 0, bench.Output);

            // bright pass, two down-samples, four blurs, a copy, two ray marches and the composite
            Assert.Contains("11.0 full-screen passes", bench.Output, StringComparison.Ordinal);

            // the composite keeps the scene upright and about as bright (sky on top, meadow below)
            var plain = Picture.Load(plainPath);
            var effects = Picture.Load(fxPath);
            var skyPlain = plain.Mean(900, 0, ReferenceScreen.Width, 20);
            var skyFx = effects.Mean(900, 0, ReferenceScreen.Width, 20);
            var grassFx = effects.Mean(900, 650, ReferenceScreen.Width, ReferenceScreen.Height);
            Assert.True(Math.Abs(skyFx.B - skyPlain.B) < 40 && skyFx.B > skyFx.R, $"sky {skyPlain} vs {skyFx}");
            Assert.True(grassFx.G > grassFx.B + 30, $"ground with effects {grassFx}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
