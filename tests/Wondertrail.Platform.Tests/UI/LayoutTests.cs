/*
 * Checks how canvas units become screen pixels and how text is laid out inside the resulting
 * rectangles. Each test builds a small canvas, changes the screen size or a property, and reads
 * the rectangle, scale factor or text layout straight back. No frame is stepped after such a
 * change, so these values have to follow it at once. The expected numbers come from a reference
 * screen of 1280×720 and from the headless measurer's fixed character sizes.
 */
using System.Numerics;
using Wondertrail.Platform.UI;
using static Wondertrail.Platform.Tests.UI.UiFixture;

namespace Wondertrail.Platform.Tests.UI;

public class LayoutTests
{
    // a 200×100 element pinned to the canvas's bottom-right corner, 10 and 20 units in from the edges, and a child
    // stretched over it with a 10-unit margin: at the reference size units are pixels, elsewhere they scale
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void RectTransform_ScalesFromTheReferenceResolution(int width, int height, float scale)
    {
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            var corner = canvas.AddChild("Corner");
            var rt = corner.AddComponent<RectTransform>();
            rt.Anchor = Vector2.One;
            rt.Pivot = Vector2.One;
            // Y grows downwards and the pivot is the element's own bottom-right corner, so
            // negative offsets move it in from both edges.
            rt.AnchoredPosition = new Vector2(-10, -20);
            rt.SizeDelta = new Vector2(200, 100);
            var fill = corner.AddChild("Fill").AddComponent<RectTransform>();
            fill.Stretch();
            // On a stretched element the size is a difference from the parent: 20 units less on
            // each axis leaves 10 on every side.
            fill.SizeDelta = new Vector2(-20, -20);
        });
        game.Runtime.ScreenSize = (width, height);

        var corner = game.Object("/Canvas/Corner").GetComponent<RectTransform>()!;
        // The left edge is 200 + 10 units from the right of the screen and the top edge 100 + 20
        // from the bottom. At 1920×1080 the scale is 1.5, which gives x 1605, y 900 and a size of
        // 300×150.
        var expected = new UiRect(width - (210 * scale), height - (120 * scale), 200 * scale, 100 * scale);
        AssertRect(expected, corner.ScreenRect);
        var fill = game.Object("/Canvas/Corner/Fill").GetComponent<RectTransform>()!;
        AssertRect(new UiRect(expected.X + (10 * scale), expected.Y + (10 * scale), 180 * scale, 80 * scale), fill.ScreenRect);
    }

    [Fact]
    public void Canvas_BlendsWidthAndHeightRatiosForOtherScreenShapes()
    {
        using var game = Start(s => Canvas(s));
        var canvas = game.Object("/Canvas").GetComponent<Canvas>()!;
        game.Runtime.ScreenSize = (1280, 1440);

        // twice the height at the same width: halfway between 1 and 2 on a log scale
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
        // 0 follows the width ratio alone (1280 / 1280 = 1) and 1 the height ratio alone (1440 /
        // 720 = 2).
        canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        // A constant pixel size ignores the screen's shape, so the factor is 1 although the match
        // value still asks for the height.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void RectTransform_LocalScaleAndScreenPositionMoveTheElement()
    {
        using var game = Start(s => Element(Canvas(s), "Icon", 100, 100, 50, 40));
        game.Runtime.ScreenSize = (2560, 1440);
        var icon = game.Object("/Canvas/Icon").GetComponent<RectTransform>()!;

        // The canvas scale is 2 here, so a position in pixels is halved when it is stored in
        // canvas units, and the 50×40 icon covers 100×80 pixels.
        icon.ScreenPosition = new Vector2(1000, 500);
        Assert.Equal(new Vector2(500, 250), icon.AnchoredPosition);
        AssertRect(new UiRect(1000, 500, 100, 80), icon.ScreenRect);

        // The local scale multiplies the canvas scale, 2 × 2 = 4, and the icon grows from its top
        // left corner, which stays in place.
        icon.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(new UiRect(1000, 500, 200, 160), icon.ScreenRect);
        Assert.Equal(new Vector2(4, 4), icon.Scale);
    }

    [Fact]
    public void Text_WrapsAtSpacesCutsLongWordsAndAligns()
    {
        // the headless measurer: a character is half the size wide, a line 1.2 sizes high
        using var game = Start(s =>
        {
            var label = Element(Canvas(s), "Label", 100, 50, 100, 100).AddComponent<Text>();
            label.FontSize = 20;
        });
        var label = game.Object("/Canvas/Label").GetComponent<Text>()!;

        // At size 20 a character is 10 px wide, so ten fit in the 100 px box. The break uses up
        // the space at index 9, yet it still counts, so the second line starts at index 10, 24 px
        // lower.
        label.Value = "the quick brown fox";
        var layout = label.Layout();
        Assert.Equal(["the quick", "brown fox"], layout.Lines.Select(l => l.Text));
        Assert.Equal([0, 10], layout.Lines.Select(l => l.Start));
        Assert.Equal((100f, 50f), (layout.Lines[0].X, layout.Lines[0].Y));
        Assert.Equal(74f, layout.Lines[1].Y);

        // A word of 15 letters has no space to break at and is cut after ten; the newline then
        // starts a line of its own.
        label.Value = "abcdefghijklmno\nhi";
        Assert.Equal(["abcdefghij", "klmno", "hi"], label.Layout().Lines.Select(l => l.Text));

        label.Value = "hi";
        label.Alignment = TextAnchor.MiddleCenter;
        var centred = label.Layout().Lines.Single();
        // "hi" is 20 px wide and 24 high, so centring leaves (100 - 20) / 2 = 40 on the left and
        // (100 - 24) / 2 = 38 above. At the lower right the whole remainder, 80 and 76, goes
        // before it.
        Assert.Equal((140f, 88f), (centred.X, centred.Y));
        label.Alignment = TextAnchor.LowerRight;
        var lowerRight = label.Layout().Lines.Single();
        Assert.Equal((180f, 126f), (lowerRight.X, lowerRight.Y));

        label.Wrap = false;
        label.Alignment = TextAnchor.UpperLeft;
        label.Value = "the quick brown fox";
        // Without wrapping the 19 characters stay on one line, past the edge of the 100 px box.
        Assert.Equal(190f, label.Layout().Lines.Single().Width);

        // at twice the reference size the font doubles with everything else
        game.Runtime.ScreenSize = (2560, 1440);
        Assert.Equal(40f, label.Layout().PixelSize);
        Assert.Equal(380f, label.Layout().Lines.Single().Width);
    }

    [Fact]
    public void Text_BestFitPicksTheLargestSizeThatFits()
    {
        using var game = Start(s =>
        {
            var label = Element(Canvas(s), "Label", 0, 0, 100, 24).AddComponent<Text>();
            label.Value = "hello world";
            label.BestFit = true;
            label.MinFontSize = 10;
            label.MaxFontSize = 40;
        });
        var label = game.Object("/Canvas/Label").GetComponent<Text>()!;

        // 20 fits the height but wraps to two lines; 18 keeps one line of 99 px
        var layout = label.Layout();
        // Size 20 is 24 px high, but 11 characters need 110 px; size 19 still needs 104.5. At 18
        // the line is 99 px wide and 21.6 high.
        Assert.Equal(18, layout.FontSize);
        Assert.Single(layout.Lines);

        // nothing fits: the minimum size is used
        label.Value = string.Concat(Enumerable.Repeat("word ", 40));
        Assert.Equal(10, label.Layout().FontSize);
    }

    [Fact]
    public void TextLayout_MapsCharacterPositionsBothWays()
    {
        using var game = Start(s => Element(Canvas(s), "Label", 10, 0, 300, 30).AddComponent<Text>().FontSize = 20);
        var label = game.Object("/Canvas/Label").GetComponent<Text>()!;
        label.Value = "hello";
        var layout = label.Layout();

        // Positions are on the screen, not relative to the label: 10 for the label's left edge
        // plus three characters of 10 px.
        Assert.Equal(new Vector2(40, 0), layout.PositionOf(3));
        Assert.Equal(3, layout.IndexAt(new Vector2(42, 10)));
        // Points beyond either end are held to the text's range, from 0 to 5, the index after the
        // last letter.
        Assert.Equal(0, layout.IndexAt(new Vector2(-50, 10)));
        Assert.Equal(5, layout.IndexAt(new Vector2(500, 10)));
    }

    /// <summary>
    /// Compares each part to three decimals, because scaled positions are floats and need not match
    /// exactly.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
