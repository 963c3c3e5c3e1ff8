namespace Wondertrail.Desktop.Tests;

/// <summary>Screens of the game itself, played by a scenario in the window and judged by their pictures.</summary>
public sealed class GameScreenWindowTests
{
    private static void InTempFolder(Action<string> test)
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            test(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Picture Play(string dir, string scenario, params string[] options)
    {
        var script = Path.Combine(dir, "scenario.yaml");
        File.WriteAllText(script, scenario);
        var shot = Path.Combine(dir, "end.png");
        var data = Path.Combine(dir, "data");
        var fresh = WindowRun.RunInWindow(["dotnet", Path.Combine(AppContext.BaseDirectory, "wondertrail.dll"), "saves", "new", data]);
        Assert.True(fresh.Code == 0, fresh.Output);
        var run = WindowRun.RunGame(["--scenario", script, "--screenshot", shot, "--data-dir", data, .. options]);
        Assert.True(run.Code == 0, run.Output);
        return Picture.Load(shot);
    }

    [WindowFact]
    public void BoughtMotionVideo_DrawsItsPictureOverTheMenu()
    {
        InTempFolder(dir =>
        {
            // four seconds in, the motion video shows its second slide: pale sky above green grass, the red ball rolling
            var shot = Play(dir, """
                name: motion video
                scene: Videos
                steps:
                  - set: { pref: credits, int: 500 }
                  - load: Videos
                  - click: /Canvas/Videos/Physics
                  - wait: 4
                  - expect: { pref: credits, equals: 325 }
                """);

            var sky = shot.Mean(20, 300, 200, 400);
            Assert.True(Math.Abs(sky.R - 0xcf) < 12 && Math.Abs(sky.G - 0xe8) < 12 && Math.Abs(sky.B - 0xff) < 12, $"sky of the video {sky}");
            var grass = shot.Mean(20, 580, 200, 620);
            Assert.True(Math.Abs(grass.R - 0x7b) < 12 && Math.Abs(grass.G - 0xc9) < 12 && Math.Abs(grass.B - 0x6f) < 12, $"grass of the video {grass}");
            var ball = shot.Count(0, 440, 1280, 560, c => c.R > 220 && c.G < 140 && c.B < 140);
            Assert.True(ball > 2000, $"only {ball} pixels of the red ball");
        });
    }

    [WindowFact]
    public void IdentityForm_DrawsLettersItsMainFontLacks_NotQuestionMarks()
    {
        InTempFolder(dir =>
        {
            Picture Typed(string text, string name)
            {
                var sub = Path.Combine(dir, name);
                Directory.CreateDirectory(sub);
                return Play(sub, $$"""
                    name: identity form
                    scene: Login2
                    steps:
                      - frames: 2
                      - type: { into: /Canvas/StudentID, text: "{{text}}" }
                      - press: Tab
                      - frames: 2
                    """);
            }

            // the same number of letters, once Chinese and Greek and an emoji, once the question marks a font
            // without those letters would draw: the field must look different, and must not be empty
            var letters = Typed("\u4E2D\u6587 \u03A9\u03BC \U0001F600", "letters");
            var marks = Typed("?? ?? ?", "marks");
            static bool Ink(Raylib_cs.Color c) => c.R < 120 && c.G < 120 && c.B < 160;
            var ink = letters.Count(95, 175, 600, 235, Ink);
            var differing = 0;
            for (var y = 175; y < 235; y++)
            {
                for (var x = 95; x < 600; x++)
                {
                    var (a, b) = (letters[x, y], marks[x, y]);
                    differing += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 90 ? 1 : 0;
                }
            }

            Assert.True(ink > 300, $"only {ink} ink pixels in the field");
            Assert.True(differing > 400, $"only {differing} pixels differ from question marks");
        });
    }

    [WindowFact]
    public void FaceScene_WithTheTestPatternCamera_DrawsTheWholeFeed_WithItsMovingBand()
    {
        InTempFolder(dir =>
        {
            // the pattern's bright band sweeps down a twentieth of the picture a second from a tenth of the way
            // down, so from the wait's end until well after the picture (however slowly a busy machine draws the
            // frames between) it crosses the bars right of the pet, where no control sits; a feed drawn from a
            // single row of its picture would be one flat colour all the way down there
            var shot = Play(dir, """
                name: face scene
                scene: UniFace2
                steps:
                  - wait: 1.2
                """, "--camera", "test");
            var rows = Enumerable.Range(100, 460).Select(y => shot.Mean(800, y, 1100, y + 1)).Select(c => (0.3 * c.R) + (0.59 * c.G) + (0.11 * c.B)).ToList();
            Assert.True(rows.Max() - rows.Min() > 12, $"the feed is flat down the bars: luminance {rows.Min():0} to {rows.Max():0}");
        });
    }
}
