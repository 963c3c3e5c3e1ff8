using Wondertrail.Platform.Rendering;

namespace Wondertrail.Platform.UI;

/// <summary>
/// How every text of the UI is shown, for children who read slowly, see poorly or read with dyslexia: a text size,
/// a line spacing, a reading font and high contrast. One instance per runtime (<see cref="Of"/>); the layout and the
/// draw list read it every frame, so a change shows on every screen at once. Set on the main thread.
/// </summary>
public sealed class ReadingSettings
{
    /// <summary>The font name a label's layout carries while the reading font is on; the window back-end draws it with its dyslexia-friendly font.</summary>
    public const string ReadingFontName = "reading";

    /// <summary>The text sizes offered, as multiples of each label's own size.</summary>
    public static IReadOnlyList<float> TextScales { get; } = [1f, 1.25f, 1.5f];

    /// <summary>
    /// Each label's size is multiplied by this. Boxes that size to their content grow to fit the larger text
    /// (<see cref="GrowToFit"/>); a wrapped label whose text would still not fit its box at the full size takes the
    /// largest size between its own and the full one at which it fits, so text never leaves its panel.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Each label's line spacing is multiplied by this (1 normal, 1.5 wide); it gives way like the size does when the box is full.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>True draws every label in the reading font (<see cref="ReadingFontName"/>).</summary>
    public bool ReadingFont { get; set; }

    /// <summary>
    /// True draws text panels opaque and plain (white, or black where the panel was dark) with black (or white) text
    /// on them, and adds a dark backing behind text that stands on the 3D world.
    /// </summary>
    public bool HighContrast { get; set; }

    /// <summary>The runtime's settings, created at their defaults on first use.</summary>
    public static ReadingSettings Of(GameRuntime runtime)
    {
        if (runtime.GetService<ReadingSettings>() is { } s)
        {
            return s;
        }

        s = new ReadingSettings();
        runtime.SetService(s);
        return s;
    }

    /// <summary>The relative luminance of a colour (0 black, 1 white), as contrast checks measure it.</summary>
    public static float Luminance(Color c)
    {
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
    }

    /// <summary>The contrast ratio of two colours, from 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }
}
