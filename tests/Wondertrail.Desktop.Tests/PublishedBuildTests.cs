using Wondertrail.Platform;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// The build users run (scripts/publish.sh: self-contained, ahead-of-time compiled, content and native libraries
/// beside it) starts on a machine with no SDK in the way and draws a real scene. CI publishes it first and names its
/// executable in WONDERTRAIL_PUBLISHED_GAME.
/// </summary>
public class PublishedBuildTests
{
    [PublishedBuildFact]
    public void PublishedGame_StartsAndDrawsTheMainMenu()
    {
        var game = Environment.GetEnvironmentVariable("WONDERTRAIL_PUBLISHED_GAME")!;
        var dir = Directory.CreateTempSubdirectory("wondertrail-published").FullName;
        try
        {
            var picture = Path.Combine(dir, "main.png");
            var run = WindowRun.RunInWindow([game, "--data-dir", dir, "--scene", "Main", "--frames", "20", "--screenshot", picture, "--timings"]);

            Assert.True(run.Code == 0, run.Output);
            Assert.Contains("timings: scene Main loaded in", run.Output, StringComparison.Ordinal);

            // the window library shipped beside it keeps the symbol table through which each mouse press is heard
            Assert.DoesNotContain("mouse buttons are read once a frame", run.Output, StringComparison.Ordinal);
            var shot = Picture.Load(picture);
            Assert.Equal(ReferenceScreen.Pixels, (shot.Width, shot.Height));
            Assert.True(shot.LuminanceVariance() > 200, $"the picture is nearly flat (variance {shot.LuminanceVariance():0})");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>Needs a display and the published game: skipped without them, except under CI, where it fails.</summary>
internal sealed class PublishedBuildFactAttribute : FactAttribute
{
    public PublishedBuildFactAttribute()
    {
        if (WindowRun.IsCi)
        {
            return;
        }

        if (!WindowRun.CanRun)
        {
            Skip = WindowRun.Unavailable;
        }
        else if (Environment.GetEnvironmentVariable("WONDERTRAIL_PUBLISHED_GAME") is not { Length: > 0 } path || !File.Exists(path))
        {
            Skip = "WONDERTRAIL_PUBLISHED_GAME does not name a published game: run scripts/publish.sh linux-x64 (see README)";
        }
    }
}
