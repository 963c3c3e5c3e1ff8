using Raylib_cs;

namespace Wondertrail.Desktop.Tests;

/// <summary>The game played with a gamepad alone in the window, typing on the on-screen keyboard.</summary>
public sealed class GamepadWindowTests
{
    [WindowFact]
    public void GamepadPath_PlaysInTheWindow_AndTheOpenKeyboardDimsTheFormWithTheFocusOnAKey()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // the whole shipped path, from sign-in to the stars lab's questions, by the pad only
            var path = WindowRun.RunGame("--scenario", Path.Combine(WindowRun.RepoRoot, "docs", "scenarios", "gamepad-path.yaml"), "--data-dir", Path.Combine(dir, "path"));
            Assert.True(path.Code == 0 && path.Output.Contains("gamepad path passed", StringComparison.Ordinal), path.Output);

            // the keyboard open on the sign-in form, halfway through the e-mail
            var script = Path.Combine(dir, "keyboard.yaml");
            File.WriteAllText(script, "name: keyboard\nscene: Login\nsteps:\n  - wait: 1\n  - pad: Submit\n  - pad-type: { text: \"ada@\" }\n  - frames: 2\n");
            var shot = Path.Combine(dir, "keyboard.png");
            var run = WindowRun.RunGame("--scenario", script, "--screenshot", shot, "--data-dir", Path.Combine(dir, "keyboard"));
            Assert.True(run.Code == 0, run.Output);
            var picture = Picture.Load(shot);

            // the form's light background is dimmed above the card; the card and its white keys fill the bottom
            static bool Light(Color c) => c.R > 215 && c.G > 215 && c.B > 215;
            var above = picture.Count(0, 0, 1280, 240, Light);
            var card = picture.Count(60, 340, 1220, 700, Light);
            Assert.True(above < 2000 && card > 200_000, $"light pixels: {above} above the card, {card} in it");

            // the yellow focus ring sits on a key of the card, and nowhere on the form behind
            static bool Ring(Color c) => c.R > 230 && c.G is > 170 and < 220 && c.B < 60;
            var ringOnCard = picture.Count(48, 330, 1232, 710, Ring);
            var ringAbove = picture.Count(0, 0, 1280, 245, Ring);
            Assert.True(ringOnCard > 300 && ringAbove < 20, $"ring pixels: {ringOnCard} on the card, {ringAbove} above it");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
