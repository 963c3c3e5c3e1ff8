using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Menus;

public class GrowToFitTests
{
    // each screen: the scene, the keys pressed to reach it, and a box that must grow at 150% in the reading font
    // (none on the sign-in screen, whose texts all have room)
    public static TheoryData<string, string, string?> Screens => new()
    {
        { "Login", "", null },
        { "Login2", "", "/Canvas/SubmitButton" },
        { "Main", "", "/Canvas/Buttons/Labs" },
        { "LabMenu", "", "/Canvas/Places/ElectricLab" },
        { "Settings", "", "/Canvas/StartBadgesAgain" },

        // the stars lab's first question: a long line over two answers
        { "AstroPhysics", "Enter Enter Enter Enter Enter Enter Enter", "/Canvas/speechbubble" },

        // the meadow's pause panel, opened with Escape
        { "Scene0", "Escape", "/Canvas/HudControls/PausePanel" },

        // the video shop
        { "Videos", "", "/Canvas/VideoRoom" },
    };

    // letters wider and lines taller in the reading font than in the normal one, as the window's reading font has them
    private sealed class ReadingFontLetters : ITextMeasurer
    {
        public float Width(string text, string? font, float pixelSize) => text.Length * (font == ReadingSettings.ReadingFontName ? 0.62f : 0.5f) * pixelSize;

        public float LineHeight(string? font, float pixelSize) => (font == ReadingSettings.ReadingFontName ? 1.3f : 1.2f) * pixelSize;
    }

    private static Harness Reach(string scene, string keys, int textSize, bool readingFont = false, ITextMeasurer? letters = null)
    {
        var game = Harness.Start(configure: GameSetup.RegisterScripts);
        game.Runtime.Prefs.SetInt(PrefKeys.TextSize, textSize);
        if (readingFont)
        {
            game.Runtime.Prefs.SetInt(PrefKeys.ReadingFont, 1);
            letters ??= new ReadingFontLetters();
        }

        if (letters is not null)
        {
            game.Runtime.SetService(letters);
        }

        game.Load(scene);
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Key>))
        {
            game.Runtime.Input.Press(key);
            game.Frames(1);
            game.Runtime.Input.Release(key);
            game.Frames(1);
        }

        return game;
    }

    private static List<UiDrawItem> Texts(Harness game) =>
        [.. game.Runtime.GetSystem<EventSystem>()!.DrawList().Where(i => i.Kind == UiDrawKind.Text && !string.IsNullOrWhiteSpace(((Text)i.Graphic!).Value))];

    private static List<GameObject> ShownControls(Harness game) =>
        [.. game.Runtime.Scene.AllObjects().Where(o => o.ActiveInHierarchy && o.GetComponent<Selectable>() is not null && o.GetComponent<RectTransform>() is not null)];

    private static UiRect RectOf(Harness game, GameObject o) => game.Object(o.Path).GetComponent<RectTransform>()!.ScreenRect;

    [Theory]
    [MemberData(nameof(Screens))]
    public void AtLargerText_BoxesGrowToFitTheirText_InsideTheWindow_AndOverNoOtherControl(string scene, string keys, string? grows)
    {
        // the fixed-width letters of headless runs, the window font's own widths (where its file is found), and
        // wider letters in the reading font
        var passes = new List<(int Size, bool Font, ITextMeasurer? Letters)> { (125, false, null), (150, false, null), (150, true, null) };
        if (FontFileMeasurer.ForMainFont is { } windowFont)
        {
            passes.Add((150, false, windowFont));
        }

        foreach (var (size, font, letters) in passes)
        {
            using var normal = Reach(scene, keys, 100, font, letters);
            var texts100 = Texts(normal).ToDictionary(i => i.GameObject.Path);
            using var game = Reach(scene, keys, size, font, letters);
            var window = new UiRect(0, 0, game.Runtime.ScreenSize.Width, game.Runtime.ScreenSize.Height);

            // every text that fitted its box and its panel at 100% fits them now, at the full larger size where its
            // panel can grow
            foreach (var item in Texts(game))
            {
                var path = item.GameObject.Path;
                var was = texts100[path];
                var panel = item.GameObject.Parent?.GetComponent<RectTransform>()?.ScreenRect;
                var panelWas = normal.Object(path).Parent?.GetComponent<RectTransform>()?.ScreenRect;
                if (Inside(was.Text!.Bounds, was.Rect))
                {
                    Assert.True(Inside(item.Text!.Bounds, item.Rect), $"{scene} at {size}%: {path} at {item.Text.Bounds} leaves its box {item.Rect}");
                }

                // nor do its lines leave the panel (an image) it stands on, if they kept inside it at 100%
                if (panel is { } onto && panelWas is { } ontoWas && item.GameObject.Parent!.GetComponent<Image>() is not null && Inside(was.Text!.Bounds, ontoWas))
                {
                    Assert.True(Inside(item.Text!.Bounds, onto), $"{scene} at {size}%: the lines of {path} at {item.Text.Bounds} leave its panel {onto}");
                }

                var parent = item.GameObject.Parent!.GetComponent<RectTransform>();
                if (panel is { } p && panelWas is { } pw && Inside(was.Rect, pw) && GrowToFit.SizesToContent(parent))
                {
                    Assert.True(Inside(item.Rect, p), $"{scene} at {size}%: {path} leaves its panel {p}");

                    // a bubble or panel makes room for the full size; a button may be held back by its neighbours,
                    // and in the wider reading font the stars lab's bubble by the read-aloud icon below its answers
                    if (parent!.FitContent && !font && item.Graphic is Text { BestFit: false } label)
                    {
                        Assert.True(item.Text!.FontSize >= (int)MathF.Round(label.FontSize * size / 100f), $"{scene} at {size}%: {path} did not take the full size in a panel that grows");
                    }
                }
            }

            // nothing grown leaves the window or comes over a shown control it kept clear of at 100%
            var controls = ShownControls(game);
            foreach (var grown in game.Runtime.Scene.AllObjects().Where(o => o.ActiveInHierarchy && o.GetComponent<RectTransform>() is { } r && (r.GrownSize != default || r.GrownShift != default)))
            {
                var now = grown.GetComponent<RectTransform>()!.ScreenRect;
                var was = RectOf(normal, grown);
                if (Inside(was, window))
                {
                    Assert.True(Inside(now, window), $"{scene} at {size}%: {grown.Path} grew out of the window to {now}");
                }

                foreach (var control in controls.Where(c => !IsUnder(c, grown) && !IsUnder(grown, c)))
                {
                    var c = control.GetComponent<RectTransform>()!.ScreenRect;
                    Assert.False(Covers(now, c) && !Covers(was, RectOf(normal, control)), $"{scene} at {size}%: {grown.Path} at {now} comes over {control.Path} at {c}");
                }
            }

            // the scene's own layout checks (panels over ways back or over any button shown with them, props behind the lesson's card, the read-aloud
            // icon over a control) find nothing new among the objects shown; a hidden one that comes into view later
            // is laid out again then
            foreach (var check in new ISceneCheck[] { new CoverCheck(), new ShownCoverCheck(), new PropInViewCheck(), new ReadAloudSceneCheck() })
            {
                var before = check.Check(normal.Runtime.Scene, scene).ToHashSet();
                var added = check.Check(game.Runtime.Scene, scene).Except(before)
                    .Where(p => p.Split(' ').Where(w => w.StartsWith('/')).All(w => game.Object(w).ActiveInHierarchy)).ToList();
                Assert.True(added.Count == 0, $"at {size}%: {string.Join("; ", added)}");
            }

            // and the layout really changed
            if (font && grows is not null)
            {
                var box = game.Object(grows).GetComponent<RectTransform>()!.ScreenRect;
                var box100 = normal.Object(grows).GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(box.Height > box100.Height + 1f || box.Width > box100.Width + 1f, $"{scene}: {grows} kept its size {box100} at 150%");
            }
        }
    }

    [Fact]
    public void InALessonBubble_TheGrownLinePushesTheAnswersDown_AndTheBubbleStaysAboveThem()
    {
        const string keys = "Enter Enter Enter Enter Enter Enter Enter";
        using var normal = Reach("AstroPhysics", keys, 100);
        using var game = Reach("AstroPhysics", keys, 150);
        UiRect Of(Harness h, string path) => h.Object(path).GetComponent<RectTransform>()!.ScreenRect;

        var line = game.Object("/Canvas/speechbubble/Text8").GetComponent<Text>()!.Layout();
        Assert.Equal(42, line.FontSize);
        Assert.True(Of(game, "/Canvas/speechbubble/Text8").Height > Of(normal, "/Canvas/speechbubble/Text8").Height);

        // the bubble holds its line and sits above both answers, which moved down by as much as it grew
        var bubble = Of(game, "/Canvas/speechbubble");
        Assert.True(Inside(line.Bounds, bubble));
        foreach (var answer in new[] { "/Canvas/answerA", "/Canvas/answerB" })
        {
            var now = Of(game, answer);
            Assert.True(now.Y >= bubble.YMax, $"{answer} at {now} under the bubble {bubble}");
            Assert.True(now.Center.Y > Of(normal, answer).Center.Y + 10f, $"{answer} did not move down");
        }
    }

    [Fact]
    public void AWorldSign_CannotGrow_SoItsTextShrinksBackIntoItsBox()
    {
        using var normal = Reach("Scene0", "", 100);
        using var game = Reach("Scene0", "", 150);
        const string sign = "/Canvas/LabSignLabel";
        var label = game.Object($"{sign}/Text").GetComponent<Text>()!;
        var box = label.RectTransform.ScreenRect;

        // the sign keeps its size; its name is larger than at 100% but not the full 150%, and inside its box
        Assert.Equal(normal.Object(sign).GetComponent<RectTransform>()!.ScreenRect.Size, game.Object(sign).GetComponent<RectTransform>()!.ScreenRect.Size);
        var layout = label.Layout();
        Assert.InRange(layout.FontSize, label.FontSize + 1, (int)(label.FontSize * 1.5f) - 1);
        Assert.True(Inside(layout.Bounds, box), $"{layout.Bounds} leaves {box}");
    }

    [Fact]
    public void BackAtTheNormalSize_EveryBoxTakesItsOwnSizeAgain()
    {
        using var normal = Reach("Main", "", 100, readingFont: true);
        using var game = Reach("Main", "", 150, readingFont: true);
        var start = game.Object("/Canvas/Buttons/Labs").GetComponent<RectTransform>()!;
        var grown = start.ScreenRect;
        ReadingSettings.Of(game.Runtime).TextScale = 1f;
        game.Frames(1);
        Assert.Equal(normal.Object("/Canvas/Buttons/Labs").GetComponent<RectTransform>()!.ScreenRect, start.ScreenRect);
        Assert.NotEqual(grown, start.ScreenRect);
    }

    private static bool IsUnder(GameObject go, GameObject ancestor)
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Covers(UiRect a, UiRect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > 1f && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > 1f;

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
