/*
 * Checks that text too long for an input field is cut off at the field's edges and slides so that
 * the caret stays visible. The same text item is taken from the draw list twice, before the field
 * is clicked and with the caret at the end, and the two are compared. A last click then shows that
 * pointer positions are matched to the shifted text.
 */
using System.Numerics;
using Wondertrail.Platform.UI;

namespace Wondertrail.Platform.Tests.UI;

public class FieldClipTests
{
    [Fact]
    public void LongFieldText_StaysInsideTheField_AndFollowsTheCaretWhileTyped()
    {
        // Filled in by the scene callback, which has run by the time Start returns.
        InputField? field = null;
        Text? label = null;
        using var game = UiFixture.Start(scene =>
        {
            var canvas = UiFixture.Canvas(scene);
            var box = UiFixture.Element(canvas, "Teacher", 100, 100, 300, 60);
            box.AddComponent<Image>();
            var textObject = UiFixture.Element(box, "Text", 10, 0, 280, 60);
            label = textObject.AddComponent<Text>();
            // Without wrapping the whole text is one line, so Lines[0] has the start and width
            // that the checks need.
            label.Wrap = false;
            label.FontSize = 30;
            field = box.AddComponent<InputField>();
            field.TextComponent = label;
        });
        field!.Text = "Mrs Alexandrina Wilhelmina Featherstonehaugh-Montgomery";

        // Builds a new draw list on each call, so resting and typing are separate snapshots.
        UiDrawItem TextItem() => UiDrawList.Build(game.Runtime).Single(i => i.Kind == UiDrawKind.Text && i.Graphic == label);
        var resting = TextItem();
        var fieldRect = field.GetComponent<RectTransform>()!.ScreenRect;
        Assert.NotNull(resting.Clip);
        Assert.True(resting.Clip!.Value.X >= fieldRect.X && resting.Clip.Value.XMax <= fieldRect.XMax, $"clip {resting.Clip} inside the field {fieldRect}");
        Assert.Equal(label!.RectTransform.ScreenRect.X, resting.Text!.Lines[0].X, 1);

        UiFixture.Click(game, field.GameObject);
        // Set after the click, because the click puts the caret where it landed.
        field.CaretPosition = field.Text.Length;
        var typing = TextItem();
        var end = typing.Text!.Lines[0].X + typing.Text.Lines[0].Width;
        // The right end of the text is where the caret stands, so it must lie between the clip's
        // edges.
        Assert.InRange(end, resting.Clip.Value.X, resting.Clip.Value.XMax);
        Assert.True(typing.Text.Lines[0].X < resting.Text.Lines[0].X, "the text slid left to keep the caret in view");

        // a press on the last letter as drawn puts the caret by that letter, not by the letter drawn there before the slide
        UiFixture.Click(game, new Vector2(end - 2f, typing.Text.Lines[0].Y + (typing.Text.LineHeight / 2)));
        // Both sides of the last letter are accepted, as the press may count as before or after
        // it.
        Assert.InRange(field.CaretPosition, field.Text.Length - 1, field.Text.Length);
    }
}
