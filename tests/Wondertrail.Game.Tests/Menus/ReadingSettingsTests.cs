/*
 * Loads the game's own scenes under different reading settings and checks that text grows, stays
 * in its box and keeps clear of the controls beside it. Game starts a harness with the preferences
 * already set, and the caller then loads a scene. The layout tests run a second game at the normal
 * settings and match its texts by object path, so only a change for the worse counts as a failure.
 * The settings screen test clicks the buttons instead, and reads the choices back from the
 * preferences, the captions and a restarted game.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Menus;

public class ReadingSettingsTests
{
    public static TheoryData<string> Screens => new() { "Login", "Login2", "Main", "Settings", "LabMenu", "Scene0", "AstroPhysics", "NuclearPhysics2", "Scene8" };

    /// <summary>
    /// The defaults are the normal settings, so Game() gives the game to compare with. No scene is
    /// loaded yet, which lets a test replace a service first. The caller disposes the harness.
    /// </summary>
    private static Harness Game(int textSize = 100, bool wide = false, bool font = false, bool contrast = false)
    {
        var game = Harness.Start(configure: GameSetup.RegisterScripts);
        var prefs = game.Runtime.Prefs;
        // The size is stored as a whole percentage: 125 is read back as a scale of 1.25.
        prefs.SetInt(PrefKeys.TextSize, textSize);
        prefs.SetInt(PrefKeys.WideLines, wide ? 1 : 0);
        prefs.SetInt(PrefKeys.ReadingFont, font ? 1 : 0);
        prefs.SetInt(PrefKeys.HighContrast, contrast ? 1 : 0);
        return game;
    }

    // the larger lines do not run under a control beside them (a bubble's Continue) that they kept clear of at 100%
    private static void KeepsClearOfControls(Harness normal, UiDrawItem item, string scene)
    {
        // The lines as they lie at normal size. A control they already touched there is passed
        // over below.
        var given = LineRects(normal.Object(item.GameObject.Path).GetComponent<Text>()!.Layout());
        // Only active siblings of the text that can be selected are looked at, not controls
        // elsewhere in the scene.
        foreach (var control in item.GameObject.Parent!.Children.Where(c => c.ActiveInHierarchy && c.GetComponent<Selectable>() is not null))
        {
            // The control's rectangle comes from the game with the changed settings and is held
            // against both layouts, so it is taken to lie in the same place in both.
            var r = control.GetComponent<RectTransform>()!.ScreenRect;
            if (!given.Any(r.Overlaps))
            {
                Assert.False(LineRects(item.Text!).Any(r.Overlaps), $"{scene}: {item.GameObject.Path} runs under {control.Path} at 150%");
            }
        }
    }

    // narrower letters and taller lines than the headless measurer's, nearer the window's font: the stars lab's first
    // line at 150% then fills three lines of its box, and the last one reaches the corner where Continue sits
    private sealed class NarrowLetters : ITextMeasurer
    {
        /// <summary>
        /// Every letter is equally wide: ten letters at 20 pixels make 84, and a line at that size
        /// is 27.2 high.
        /// </summary>
        public float Width(string text, string? font, float pixelSize) => text.Length * 0.42f * pixelSize;

        public float LineHeight(string? font, float pixelSize) => 1.36f * pixelSize;
    }

    [Theory]
    [InlineData("AstroPhysics", "/Canvas/speechbubble/Text1")]
    [InlineData("NuclearPhysics2", null)]
    public void AtTheLargestText_ABubblesLinesStayClearOfItsContinueButton_AndStillGrow(string scene, string? line)
    {
        using var normal = Game();
        // Both games need the same measurer, set before the scene loads, or their layouts would
        // differ for reasons other than the text size.
        normal.Runtime.SetService<ITextMeasurer>(new NarrowLetters());
        normal.Load(scene);
        using var game = Game(textSize: 150);
        game.Runtime.SetService<ITextMeasurer>(new NarrowLetters());
        game.Load(scene);

        var texts = Texts(game);
        foreach (var item in texts)
        {
            KeepsClearOfControls(normal, item, scene);
        }

        // Without this, text that simply stayed at its old size would pass the check above. A case
        // without a line checks the clearance only.
        if (line is not null)
        {
            var before = normal.Object(line).GetComponent<Text>()!.Layout().PixelSize;
            // A line of 20 pixels must come out above 22, not at the full 30, because the space
            // beside the button may hold it back.
            Assert.True(texts.Single(i => i.GameObject.Path == line).Text!.PixelSize > before * 1.1f, $"{line} did not grow");
        }
    }

    /// <summary>
    /// One rectangle per line, each with its own width, so a short last line can end beside a
    /// button that a box around the whole text would touch.
    /// </summary>
    private static List<UiRect> LineRects(TextLayout layout) => [.. layout.Lines.Select(l => new UiRect(l.X, l.Y, l.Width, layout.LineHeight))];

    /// <summary>
    /// Texts without lines are left out, as they have nothing to measure.
    /// </summary>
    private static List<UiDrawItem> Texts(Harness game) =>
        game.Runtime.GetSystem<EventSystem>()!.DrawList().Where(i => i.Kind == UiDrawKind.Text && i.Text!.Lines.Count > 0).ToList();

    [Theory]
    [MemberData(nameof(Screens))]
    public void AtTheLargestTextAndWideLines_TextGrows_AndNoTextLeavesItsBox(string scene)
    {
        using var normal = Game();
        normal.Load(scene);
        // ToDictionary throws on a repeated key, so the texts drawn in a scene must have different
        // paths.
        var before = Texts(normal).ToDictionary(i => i.GameObject.Path, i => i.Text!.PixelSize);

        using var game = Game(textSize: 150, wide: true, font: true);
        game.Load(scene);
        var after = Texts(game);

        // a text that fitted its box before still fits it; each one is at least as large as before, and some grow
        foreach (var item in after)
        {
            var box = item.Rect;
            var drawn = item.Text!.Bounds;
            // "is var b" always matches and only names the normal bounds for the test after it. A
            // text that was already too big for its box is not held to it.
            var fittedBefore = normal.Object(item.GameObject.Path).GetComponent<Text>()!.Layout().Bounds is var b && Inside(b, box);
            if (fittedBefore)
            {
                Assert.True(Inside(drawn, box), $"{scene}: {item.GameObject.Path} at {drawn} leaves its box {box}");
            }

            // The 0.01 allows for rounding. The lookup throws if a text is drawn now that was not
            // drawn at normal size.
            Assert.True(item.Text.PixelSize >= before[item.GameObject.Path] - 0.01f, $"{scene}: {item.GameObject.Path} got smaller");

            KeepsClearOfControls(normal, item, scene);

            Assert.Equal(ReadingSettings.ReadingFontName, item.Text.Font);
        }

        // One text that grows by more than a fifth, say from 20 to over 24 pixels, is enough,
        // since other boxes may be full already.
        Assert.Contains(after, i => i.Text!.PixelSize > before[i.GameObject.Path] * 1.2f);

        // wide lines alone, at the normal size: they show where a box has room, and still no text leaves its box
        using var wide = Game(wide: true);
        wide.Load(scene);
        var spaced = Texts(wide);
        // At 20 pixels this asks for a line higher than 30. One such text is enough here too.
        Assert.Contains(spaced, i => i.Text!.LineHeight > i.Text.PixelSize * 1.5f);
        Assert.All(spaced.Where(i => normal.Object(i.GameObject.Path).GetComponent<Text>()!.Layout().Bounds is var b && Inside(b, i.Rect)), i => Assert.True(Inside(i.Text!.Bounds, i.Rect), $"{scene}: {i.GameObject.Path} leaves its box with wide lines"));
    }

    [Fact]
    public void HighContrast_MakesPanelsOpaque_AndTextBlackOnLightOrWhiteOnDark()
    {
        using var game = Game(contrast: true);
        game.Load("AstroPhysics");
        var items = game.Runtime.GetSystem<EventSystem>()!.DrawList();

        var bubble = items.Single(i => i.GameObject.Path == "/Canvas/speechbubble" && i.Kind == UiDrawKind.Image);
        Assert.Equal(Color.White, bubble.Color);
        var line = items.Single(i => i.GameObject.Path == "/Canvas/speechbubble/Text1" && i.Kind == UiDrawKind.Text);
        Assert.Equal(Color.Black, line.Color);

        // the title stands on the 3D world: it gets a dark backing drawn just before it, and white text
        var titleAt = items.ToList().FindIndex(i => i.GameObject.Path == "/Canvas/Title" && i.Kind == UiDrawKind.Text);
        // A missing title gives the index -1, which makes this line throw.
        Assert.Equal(Color.White, items[titleAt].Color);
        // The backing must be the item directly before the title in drawing order: later, it would
        // cover the text.
        Assert.Equal(UiDrawKind.Image, items[titleAt - 1].Kind);
        Assert.True(ReadingSettings.Contrast(items[titleAt - 1].Color, Color.White) > 7f);
    }

    [Fact]
    public void SettingsScreen_StoresEachChoice_ShowsItInWords_AndEveryScreenTakesItAtOnce()
    {
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        game.Load("Settings");
        var title = game.Object("/Canvas/Title").GetComponent<Text>()!;
        // Taken before the first click. The same Text object is measured again afterwards, which
        // shows that the open screen changes without being reloaded.
        var size = title.Layout().PixelSize;

        UiPointer.Click(game.Object("/Canvas/Reading/TextSize"), () => game.Frames(1));
        Assert.Equal(125, game.Runtime.Prefs.GetInt(PrefKeys.TextSize));
        Assert.Equal("Text size: 125%", game.Object("/Canvas/Reading/TextSize").GetComponentInChildren<Text>()!.Value);
        Assert.True(title.Layout().PixelSize > size);

        foreach (var (button, key, words) in new[]
        {
            ("LineSpacing", PrefKeys.WideLines, "Line spacing: wide"), ("ReadingFont", PrefKeys.ReadingFont, "Reading font: on"),
            ("HighContrast", PrefKeys.HighContrast, "High contrast: on"), ("SlowVoice", PrefKeys.SlowVoice, "Slow voice: on"),
            ("CalmCamera", PrefKeys.CalmCamera, "Calm camera: on"), ("NoGlare", PrefKeys.NoGlare, "Less glare: on"),
        })
        {
            UiPointer.Click(game.Object($"/Canvas/Reading/{button}"), () => game.Frames(1));
            // Comparing pairs checks the stored value and the caption together. One click takes
            // each setting from off to on.
            Assert.Equal((1, words), (game.Runtime.Prefs.GetInt(key), game.Object($"/Canvas/Reading/{button}").GetComponentInChildren<Text>()!.Value));
        }

        var settings = ReadingSettings.Of(game.Runtime);
        Assert.Equal((1.25f, 1.5f, true, true), (settings.TextScale, settings.LineSpacing, settings.ReadingFont, settings.HighContrast));

        // round the sizes and back to 100%; a restart reads the choices from the preferences
        UiPointer.Click(game.Object("/Canvas/Reading/TextSize"), () => game.Frames(1));
        // Two clicks lead from 125 back to 100, so the button goes round in three steps.
        UiPointer.Click(game.Object("/Canvas/Reading/TextSize"), () => game.Frames(1));
        Assert.Equal(100, game.Runtime.Prefs.GetInt(PrefKeys.TextSize));
        // The first game is still running when this one starts on its folder, so the choices must
        // be on disk already and not only after it closes.
        using var restarted = Harness.Start(configure: GameSetup.RegisterScripts, dataDir: game.DataDir);
        restarted.Load("Main");
        Assert.True(ReadingSettings.Of(restarted.Runtime).HighContrast);
    }

    /// <summary>
    /// Each edge may stick out by half a pixel: for a box starting at 100, a text at 99.6 is inside
    /// and one at 99.4 is not.
    /// </summary>
    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
