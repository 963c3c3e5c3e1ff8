using System.Numerics;
using Wondertrail.Platform.Rendering;

namespace Wondertrail.Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>Top, left.</summary>
    UpperLeft,

    /// <summary>Top, centred.</summary>
    UpperCenter,

    /// <summary>Top, right.</summary>
    UpperRight,

    /// <summary>Middle, left.</summary>
    MiddleLeft,

    /// <summary>Middle, centred.</summary>
    MiddleCenter,

    /// <summary>Middle, right.</summary>
    MiddleRight,

    /// <summary>Bottom, left.</summary>
    LowerLeft,

    /// <summary>Bottom, centred.</summary>
    LowerCenter,

    /// <summary>Bottom, right.</summary>
    LowerRight,
}

/// <summary>
/// A text label. Its string is <see cref="Value"/>; sizes are in reference units (scaled with the canvas). Lines are
/// broken at '\n' and, with <see cref="Wrap"/>, at spaces to fit the width; <see cref="BestFit"/> picks the largest
/// size between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/> at which the text fits the rectangle.
/// Measurement goes through the runtime's <see cref="ITextMeasurer"/> service (a fixed-width headless measurer when
/// none is installed), so layout is the same with and without a window.
/// </summary>
public class Text : Graphic
{
    /// <summary>Creates a black label, as labels usually are.</summary>
    public Text() => Color = Color.Black;

    /// <summary>
    /// The word of <see cref="Value"/> the voice is saying now (its start and length), drawn on a highlight; null when
    /// none is. Set by read-aloud, never by a scene.
    /// </summary>
    public (int Start, int Length)? SpokenWord { get; private set; }

    /// <summary>Highlights the characters from <paramref name="start"/> for <paramref name="length"/> as the word being spoken.</summary>
    public void ShowSpokenWord(int start, int length) => SpokenWord = (start, length);

    /// <summary>Takes the spoken-word highlight away.</summary>
    public void ClearSpokenWord() => SpokenWord = null;

    /// <summary>The text shown.</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>The font's name, or null for the default font.</summary>
    public string? Font { get; set; }

    /// <summary>The font size in reference units.</summary>
    public int FontSize { get; set; } = 14;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>True to break lines at spaces to fit the width; false keeps each line whole (it may overflow).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks (or grows) the font within <see cref="MinFontSize"/>..<see cref="MaxFontSize"/> to fit the rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size best fit may choose.</summary>
    public int MinFontSize { get; set; } = 10;

    /// <summary>The largest size best fit may choose.</summary>
    public int MaxFontSize { get; set; } = 40;

    /// <summary>Line height as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Lays the text out in its rectangle with the runtime's measurer.</summary>
    public TextLayout Layout() => Layout(Value);

    /// <summary>Lays out another string with this label's settings and rectangle (an input field's masked text).</summary>
    public TextLayout Layout(string text)
    {
        var runtime = GameObject.Scene?.Runtime;
        var measurer = runtime?.GetService<ITextMeasurer>() ?? HeadlessTextMeasurer.Shared;
        var (rect, scale) = RectTransform.Resolve();
        var reading = runtime?.GetService<ReadingSettings>();
        return TextLayout.Build(text, rect, scale.Y, this, measurer, reading, reading is { TextScale: > 1f } or { LineSpacing: > 1f } ? ControlsOver(rect) : null);
    }

    // the shown controls beside this text (its parent's other children) that lie over its box: a bubble's Continue button
    private List<UiRect>? ControlsOver(UiRect box)
    {
        List<UiRect>? found = null;
        foreach (var sibling in GameObject.Parent?.Children ?? [])
        {
            if (sibling != GameObject && sibling.ActiveInHierarchy && sibling.GetComponent<Selectable>() is not null
                && sibling.GetComponent<RectTransform>()?.ScreenRect is { } r && r.Overlaps(box))
            {
                (found ??= []).Add(r);
            }
        }

        return found;
    }

    /// <inheritdoc />
    public override string ToString() => $"{base.ToString()} \"{Value}\"";

    internal Vector2 Anchor => Alignment switch
    {
        TextAnchor.UpperLeft => new(0f, 0f),
        TextAnchor.UpperCenter => new(0.5f, 0f),
        TextAnchor.UpperRight => new(1f, 0f),
        TextAnchor.MiddleLeft => new(0f, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 1f),
        TextAnchor.LowerCenter => new(0.5f, 1f),
        _ => new(1f, 1f),
    };
}
