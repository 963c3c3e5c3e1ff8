/*
 * Checks the flat list of draw items built from a scene: its order, the rectangles, colours and
 * wrapped text lines in it, and the fitting of pictures that keep their proportions. The list is
 * asked for again after a change to the screen size or the picture service, since both affect the
 * result. The last test runs scripted click and type steps against a live scene, where the
 * controls must react as they would to a player. Pictures, at the end, is the small size lookup
 * that the fitting test plugs in.
 */
using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.UI;
using static Wondertrail.Platform.Tests.UI.UiFixture;

namespace Wondertrail.Platform.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void DrawList_IsBackToFront_WithResolvedRectsColoursAndTextLines()
    {
        using var game = Start(s =>
        {
            // Created first but given the higher sort order, so Popup must come last in the list;
            // scene order alone would put it first.
            var top = Canvas(s, "Top", sortOrder: 1);
            Panel(top, "Popup", 0, 0, 50, 50).Color = Color.FromBytes(43, 221, 81);
            var canvas = Canvas(s);
            var bubble = Panel(canvas, "Bubble", 100, 100, 400, 200);
            bubble.Sprite = "bubble";
            var line = Element(bubble.GameObject, "Text0", 20, 20, 360, 40).AddComponent<Text>();
            line.Value = "Stars are born in clouds of gas and dust";
            line.FontSize = 20;
            var hidden = Element(bubble.GameObject, "Text1", 20, 60, 360, 40).AddComponent<Text>();
            hidden.Value = "not yet";
            hidden.GameObject.SetActive(false);
            var camera = Element(canvas, "Camera", 600, 0, 320, 240).AddComponent<RawImage>();
            camera.Image = new Rendering.RenderImage(320, 240);
        });
        // Twice the size the layout is written in, so the checks below expect doubled numbers: a
        // bubble at 100,100 of 400×200 becomes 200,200 of 800×400, and font size 20 becomes 40.
        game.Runtime.ScreenSize = (2560, 1440);

        var items = Events(game).DrawList();

        Assert.Equal(["Bubble", "Text0", "Camera", "Popup"], items.Select(i => i.GameObject.Name));
        Assert.Equal([UiDrawKind.Image, UiDrawKind.Text, UiDrawKind.RawImage, UiDrawKind.Image], items.Select(i => i.Kind));
        Assert.Equal(new UiRect(200, 200, 800, 400), items[0].Rect);
        Assert.Equal("bubble", items[0].Picture);
        var text = items[1].Text!;
        Assert.Equal(40f, text.PixelSize);
        Assert.Equal(["Stars are born in clouds of gas and", "dust"], text.Lines.Select(l => l.Text));
        // The text starts 20 units inside a bubble at 100, and (100 + 20) × 2 = 240 on both axes.
        Assert.Equal(new Vector2(240, 240), new Vector2(text.Lines[0].X, text.Lines[0].Y));
        Assert.NotNull(items[2].Texture);
        Assert.Equal((Color.FromBytes(43, 221, 81), 1), (items[3].Color, items[3].SortOrder));
    }

    [Fact]
    public void DrawList_FitsAPictureThatKeepsItsProportions()
    {
        using var game = Start(s =>
        {
            var image = Panel(Canvas(s), "Map", 100, 100, 200, 200);
            image.Sprite = "wide";
            image.PreserveRatio = true;
        });
        // A function rather than a value, so that each call builds a new list and picks up the
        // service set in between.
        var item = () => Events(game).DrawList().Single().Rect;

        // the size is unknown until a picture service tells it: the whole rectangle is used
        Assert.Equal(new UiRect(100, 100, 200, 200), item());
        game.Runtime.SetService<IPictureInfo>(new Pictures());
        // The picture is 100×50, so at the full width of 200 it is 100 high. The 100 pixels left
        // over are split evenly, which moves the top from 100 to 150.
        Assert.Equal(new UiRect(100, 150, 200, 100), item());
    }

    [Fact]
    public void ScenarioSteps_ClickAndTypeThroughTheRealHitTest()
    {
        var clicks = 0;
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            var go = Panel(canvas, "Name", 100, 100, 300, 40).GameObject;
            var field = go.AddComponent<InputField>();
            field.TextComponent = Element(go, "Text", 0, 0, 300, 40).AddComponent<Text>();
            Panel(canvas, "Go", 100, 200, 100, 40).GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var hiddenButton = Panel(canvas, "Hidden", 300, 200, 100, 40).GameObject;
            hiddenButton.SetActive(false);
        });
        var runner = new ScenarioRunner(game.Host);
        runner.Extensions.Add(new UiScenarioSteps());

        var ok = runner.Run(Scenario.Parse("""
            steps:
              - type: { into: /Canvas/Name, text: "Ada" }
              - click: /Canvas/Go
              - expect: { text: /Canvas/Name/Text, equals: "Ada" }
            """));
        // The runner's message is passed along so that a failing step is named in the test output.
        Assert.True(ok.Passed, ok.Message);
        Assert.Equal(1, clicks);
        Assert.Equal("Ada", game.Object("/Canvas/Name").GetComponent<InputField>()!.Text);

        // A hidden target must fail the run with a reason instead of being clicked anyway.
        var hidden = runner.Run(Scenario.Parse("steps:\n  - click: /Canvas/Hidden\n"));
        Assert.False(hidden.Passed);
        Assert.Contains("it is hidden", hidden.Message, StringComparison.Ordinal);
    }
}

internal sealed class Pictures : IPictureInfo
{
    /// <summary>
    /// Null means the size is not known; the one name with a size is the one used by the fitting
    /// test.
    /// </summary>
    public Vector2? SizeOf(string picture) => picture == "wide" ? new Vector2(100, 50) : null;
}
