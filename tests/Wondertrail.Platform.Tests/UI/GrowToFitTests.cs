using System.Numerics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;
using static Wondertrail.Platform.Tests.UI.UiFixture;

namespace Wondertrail.Platform.Tests.UI;

public class GrowToFitTests
{
    // 150 letters: three lines of the 560-unit box at size 20, five lines (180 units, more than the box's 100) at 30
    private static readonly string Long = string.Join(' ', Enumerable.Repeat("Stars shine", 13)) + " bright!";

    // a 600×200 bubble that sizes to its content, with its line at the top and a Continue button below it, placed by
    // its anchor and pivot (one value for both axes' y); a pause button sits in the top right corner
    private static Harness Bubble(float anchorY, float y, Action<Scene>? more = null)
    {
        var game = Start(s =>
        {
            var canvas = Canvas(s);
            var bubble = canvas.AddChild("Bubble");
            var rt = bubble.AddComponent<RectTransform>();
            rt.Anchor = new Vector2(0.5f, anchorY);
            rt.Pivot = new Vector2(0.5f, anchorY);
            rt.AnchoredPosition = new Vector2(0, y);
            rt.SizeDelta = new Vector2(600, 200);
            rt.FitContent = true;
            bubble.AddComponent<Image>();
            With<Text>(Element(bubble, "Line", 20, 20, 560, 100), t => (t.Value, t.FontSize) = (Long, 20));
            Caption(Element(bubble, "Continue", 440, 140, 140, 40), "Next");
            Caption(Element(canvas, "Pause", 1100, 20, 160, 60), "Pause");
            more?.Invoke(s);
        });
        return game;
    }

    private static void Caption(GameObject button, string caption)
    {
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        var label = button.AddChild("Label");
        label.AddComponent<RectTransform>().Stretch();
        With<Text>(label, t => (t.Value, t.FontSize, t.Alignment) = (caption, 20, TextAnchor.MiddleCenter));
    }

    private static UiRect Rect(Harness game, string path) => game.Object(path).GetComponent<RectTransform>()!.ScreenRect;

    private static Harness At150(Harness game)
    {
        ReadingSettings.Of(game.Runtime).TextScale = 1.5f;
        game.Frames(1);
        return game;
    }

    [Theory]
    [InlineData(1f, -20f, 1f)]  // at the bottom of the window: grows upwards
    [InlineData(0f, 300f, 0f)]  // hung from the top: grows downwards
    [InlineData(0.5f, 0f, 0.5f)] // in the middle: grows about its centre
    public void ABubble_GrowsToHoldItsLineAtTheFullSize_InTheWayItsAnchorsAllow_AndContinueMovesDownWithTheLine(float anchorY, float y, float keeps)
    {
        using var game = Bubble(anchorY, y);
        var bubble = Rect(game, "/Canvas/Bubble");
        var line = Rect(game, "/Canvas/Bubble/Line");
        var next = Rect(game, "/Canvas/Bubble/Continue");

        At150(game);
        var grown = Rect(game, "/Canvas/Bubble");
        var layout = game.Object("/Canvas/Bubble/Line").GetComponent<Text>()!.Layout();
        Assert.Equal(30, layout.FontSize);
        Assert.Equal(5, layout.Lines.Count);

        // the box holds the five lines, the bubble holds the box, and Continue keeps its place below the line
        var grownLine = Rect(game, "/Canvas/Bubble/Line");
        Assert.InRange(grownLine.Height, 180f, 181f);
        Assert.Equal(grownLine.Height - line.Height, grown.Height - bubble.Height, 2);
        Assert.Equal(next.Y - line.YMax, Rect(game, "/Canvas/Bubble/Continue").Y - grownLine.YMax, 2);
        Assert.Equal((line.Y - bubble.Y, next.Size), (grownLine.Y - grown.Y, Rect(game, "/Canvas/Bubble/Continue").Size));

        // the point of the bubble its anchors hold stays where it was
        Assert.Equal(bubble.Y + (bubble.Height * keeps), grown.Y + (grown.Height * keeps), 2);
    }

    [Fact]
    public void ABubbleThatWouldComeOverAButton_GrowsOnlyAsFarAsTheGap_AndItsLineShrinksBackIntoTheBox()
    {
        // at the bottom edge, with a button of another canvas 30 units above it (one it cannot move out of the way
        // as it moves the buttons beside it): the bubble can grow neither down nor over the button
        using var game = Bubble(1f, 0f, s => Caption(Element(Canvas(s, "Hud", 1), "Map", 500, 480, 200, 10), "Map"));
        var bubble = Rect(game, "/Canvas/Bubble");
        var map = Rect(game, "/Hud/Map");

        At150(game);
        var grown = Rect(game, "/Canvas/Bubble");
        var text = game.Object("/Canvas/Bubble/Line").GetComponent<Text>()!;
        var layout = text.Layout();
        Assert.True(grown.Y >= map.YMax - 1f, $"the bubble at {grown} comes over the button at {map}");
        Assert.Equal(bubble.YMax, grown.YMax, 2);
        Assert.InRange(layout.FontSize, 21, 29);
        Assert.True(layout.Bounds.YMax <= text.RectTransform.ScreenRect.YMax + 0.5f);
    }

    [Fact]
    public void AButton_GrowsAboutItsCentreToFitItsCaption_AndATextInAPanelThatCannotGrowShrinksBack()
    {
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            var play = Element(canvas, "Play", 0, 0, 120, 40);
            Caption(play, "Play now!");
            var rt = play.GetComponent<RectTransform>()!;
            (rt.Anchor, rt.Pivot, rt.AnchoredPosition) = (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);
            var card = Panel(canvas, "Card", 100, 500, 300, 60).GameObject;
            With<Text>(Element(card, "Note", 0, 0, 300, 60), t => (t.Value, t.FontSize) = ("A card that keeps its size", 20));
        });
        var play = Rect(game, "/Canvas/Play");
        var card = Rect(game, "/Canvas/Card");

        At150(game);
        var grown = Rect(game, "/Canvas/Play");
        Assert.Equal(play.Center, grown.Center);
        Assert.Equal(play.Width, grown.Width);
        Assert.InRange(grown.Height, 72f, 73f);
        var caption = game.Object("/Canvas/Play/Label").GetComponent<Text>()!.Layout();
        Assert.Equal((30, 2), (caption.FontSize, caption.Lines.Count));

        // the card is no button and not marked to size to its content: it keeps its size, and its note takes the
        // largest size that fits it
        Assert.Equal(card, Rect(game, "/Canvas/Card"));
        var note = game.Object("/Canvas/Card/Note").GetComponent<Text>()!.Layout();
        Assert.InRange(note.FontSize, 21, 29);
        Assert.True(note.Bounds.YMax <= card.YMax + 0.5f && note.Bounds.XMax <= card.XMax + 0.5f);
    }
}
