using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;
using Xunit.Abstractions;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// The glow switch in the window, on the space deck that carries the bloom and light rays: on, the bright rings
/// glow into the dark sky around them; off, and at a first start on this software renderer (which chooses off),
/// the sky beside them stays dark.
/// </summary>
public sealed class GlowSwitchWindowTests(ITestOutputHelper output)
{
    // the sky just right of the far right ring, below the pause button
    private const int X0 = 1100, Y0 = 150, X1 = 1180, Y1 = 270;

    [WindowFact]
    public void GlowSwitch_OnGlows_OffAndTheSoftwareFirstStartDrawThePlainPicture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-glow-" + Guid.NewGuid().ToString("N"));
        try
        {
            var on = Shoot(dir, "on", 1);
            var off = Shoot(dir, "off", 0);
            var first = Shoot(dir, "first", null);

            // the first start stored its choice where the Settings switch shows it
            var stored = new FilePreferences(Path.Combine(dir, "first", "preferences.json"), new Log());
            Assert.Equal(0, stored.GetInt("screenEffects", -1));

            double Sky(Picture p) => p.Mean(X0, Y0, X1, Y1) is var m ? (m.R + m.G + m.B) / 3 : 0;
            var (skyOn, skyOff, skyFirst) = (Sky(on), Sky(off), Sky(first));
            output.WriteLine($"sky beside the ring: on {skyOn:0.0}, off {skyOff:0.0}, first start {skyFirst:0.0}");
            Assert.True(skyOn > skyOff + 8, $"the glow does not reach the sky: on {skyOn:0.0}, off {skyOff:0.0}");
            Assert.True(Math.Abs(skyFirst - skyOff) < 3, $"the first start does not draw the plain picture: {skyFirst:0.0} against {skyOff:0.0}");
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    private static Picture Shoot(string dir, string name, int? glow)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        var prefs = new FilePreferences(Path.Combine(data, "preferences.json"), new Log());
        prefs.SetString("selectedPet", "Unicorn");
        if (glow is { } g)
        {
            prefs.SetInt("screenEffects", g);
        }

        prefs.Save();
        var picture = Path.Combine(dir, name + ".png");
        var run = WindowRun.RunGame("--scene", "AstroPhysics2", "--frames", "40", "--screenshot", picture, "--data-dir", data);
        Assert.True(run.Code == 0, run.Output);
        return Picture.Load(picture);
    }
}
