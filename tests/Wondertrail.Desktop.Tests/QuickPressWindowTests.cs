using System.Diagnostics;
using Wondertrail.Game;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Desktop.Tests;

/// <summary>A click or a key tap as quick as a real mouse or keyboard can make it, sent through the X server to the game's window.</summary>
public sealed class QuickPressWindowTests
{
    /// <summary>
    /// The lab menu's Back button, clicked (or Escape, which presses it, tapped) with the press and release in one
    /// batch of X events (both land between two frames): with the window's events heard, the press goes through and
    /// the main menu shows; read once a frame (the switch off) the same press is lost and the lab menu stays, which
    /// shows the test sees the fault.
    /// </summary>
    [WindowTheory]
    [InlineData("click", "on", true)]
    [InlineData("click", "off", false)]
    [InlineData("Escape", "on", true)]
    [InlineData("Escape", "off", false)]
    public void PressWithinOneFrame_PressesTheButton_OnlyWhenEachEventIsHeard(string press, string events, bool pressed)
    {
        var dir = Harness.NewTempFolder();
        try
        {
            var back = BackButtonCentre();
            var displayFile = Path.Combine(dir, "display");
            var shot = Path.Combine(dir, "end.png");
            using var game = WindowRun.StartGame(displayFile, new Dictionary<string, string> { [press == "click" ? "WONDERTRAIL_MOUSE_EVENTS" : "WONDERTRAIL_KEY_EVENTS"] = events },
                "--scene", "LabMenu", "--frames", "400", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            try
            {
                XDisplay? connection = null;
                Until("the X display", () => File.Exists(displayFile) && File.ReadAllText(displayFile).Trim() is { Length: > 0 } name && (connection = XDisplay.Open(name)) is not null, game);
                using var x = connection!;
                (int X, int Y)? origin = null;
                Until("the game's window", () => (origin = x.WindowOrigin("Wondertrail")) is not null, game);
                var (px, py) = (origin!.Value.X + (int)back.X, origin.Value.Y + (int)back.Y);

                // a frame is on the screen once the button's spot is no longer black: the loop runs and the UI is laid out
                Until("the lab menu on the screen", () => x.Pixel(px, py) != 0, game);
                x.MoveTo(px, py);
                if (press == "click")
                {
                    x.Click();
                }
                else
                {
                    // the keys go to the window under the pointer
                    x.Tap(press);
                }
            }
            finally
            {
                if (!game.WaitForExit(TimeSpan.FromMinutes(2)))
                {
                    game.Kill(entireProcessTree: true);
                }
            }

            var log = output.Result + errors.Result;
            Assert.True(game.ExitCode == 0, log);
            Assert.Equal(events == "off", log.Contains(press == "click" ? "mouse buttons are read once a frame" : "keys are read once a frame", StringComparison.Ordinal));

            // the lab menu's background is pale green, the main menu's pale blue
            var corner = Picture.Load(shot).Mean(600, 690, 680, 710);
            Assert.True(pressed == (corner.B > corner.G), $"background {corner} at the end: the main menu should {(pressed ? string.Empty : "not ")}show");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // where the Back button sits at the window's size, from the scene itself
    private static System.Numerics.Vector2 BackButtonCentre()
    {
        using var menu = Harness.Start(contentDir: Path.Combine(WindowRun.RepoRoot, "content"), configure: GameSetup.RegisterScripts);
        menu.Load("LabMenu").Frames(2);
        return UiPointer.CenterOf(menu.Object("/Canvas/Back"));
    }

    // polls until the condition holds; fails when the game ended first or a minute went by
    private static void Until(string what, Func<bool> condition, Process game)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.False(game.HasExited, $"the game ended before {what} was there");
            Assert.True(limit.Elapsed < TimeSpan.FromMinutes(1), $"no {what} after a minute");
            Thread.Sleep(20);
        }
    }
}
