using Raylib_cs;

namespace Wondertrail.Desktop.Tests;

/// <summary>The game played with the keys alone in the window, as a child without a mouse plays it.</summary>
public sealed class KeyboardWindowTests
{
    [WindowFact]
    public void KeyboardPath_PlaysInTheWindow_AndAQuestionShowsTheFocusRingAndTheNumberKeys()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // the whole shipped path, from sign-in to the stars lab's questions, by keys only
            var path = WindowRun.RunGame("--scenario", Path.Combine(WindowRun.RepoRoot, "docs", "scenarios", "keyboard-path.yaml"), "--data-dir", Path.Combine(dir, "path"));
            Assert.True(path.Code == 0 && path.Output.Contains("keyboard path passed", StringComparison.Ordinal), path.Output);

            // the first question of the stars lab, reached with Enter: the ring around the left answer, a badge on each (the
            // answers stand low, above the title)
            var script = Path.Combine(dir, "question.yaml");
            File.WriteAllText(script, "name: question\nscene: AstroPhysics\nsteps:\n  - frames: 3\n" + string.Concat(Enumerable.Repeat("  - press: Enter\n", 7)) + "  - frames: 2\n");
            var shot = Path.Combine(dir, "question.png");
            var run = WindowRun.RunGame("--scenario", script, "--screenshot", shot, "--data-dir", Path.Combine(dir, "question"));
            Assert.True(run.Code == 0, run.Output);
            var picture = Picture.Load(shot);
            static bool Ring(Color c) => c.R > 230 && c.G is > 170 and < 220 && c.B < 60;
            var leftRing = picture.Count(100, 485, 640, 610, Ring);
            var rightRing = picture.Count(645, 485, 1180, 610, Ring);
            Assert.True(leftRing > 1500 && rightRing < leftRing / 10, $"ring pixels: {leftRing} around the left answer, {rightRing} around the right one");
            static bool Badge(Color c) => c.R < 50 && c.G is > 40 and < 70 && c.B is > 75 and < 100;
            Assert.True(picture.Count(100, 485, 160, 540, Badge) > 300 && picture.Count(640, 485, 700, 540, Badge) > 300, "a number badge is missing on an answer");

            // R there, read quietly: the word being said sits on a light yellow box in the bubble, and only one word does
            static bool Spoken(Color c) => c.R > 245 && c.G is > 214 and < 234 && c.B is > 90 and < 115;
            Assert.True(picture.Count(0, 0, 1280, 250, Spoken) < 50, "a spoken-word highlight before anything was read");
            File.AppendAllText(script, "  - press: R\n  - wait: 0.4\n");
            var read = WindowRun.RunGame("--scenario", script, "--screenshot", shot, "--voice", "quiet", "--data-dir", Path.Combine(dir, "read"));
            Assert.True(read.Code == 0, read.Output);
            var lit = Picture.Load(shot).Count(0, 0, 1280, 250, Spoken);
            Assert.True(lit is > 400 and < 12000, $"{lit} pixels of spoken-word highlight in the bubble");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
