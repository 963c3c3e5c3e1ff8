using System.Numerics;

namespace Wondertrail.Platform.UI;

/// <summary>Measures text for layout. The window back-end installs one for its real font as a runtime service.</summary>
public interface ITextMeasurer
{
    /// <summary>The width in pixels of <paramref name="text"/> on one line at <paramref name="pixelSize"/>.</summary>
    float Width(string text, string? font, float pixelSize);

    /// <summary>The distance in pixels between two lines' tops at <paramref name="pixelSize"/>.</summary>
    float LineHeight(string? font, float pixelSize);
}

/// <summary>
/// A fixed-width measurer: every character is half the size wide and a line is 1.2 sizes high. Headless runs use
/// it so that layout, wrapping and hit tests repeat exactly on every machine.
/// </summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    /// <summary>The one instance.</summary>
    public static HeadlessTextMeasurer Shared { get; } = new();

    /// <inheritdoc />
    public float Width(string text, string? font, float pixelSize) => text.Length * 0.5f * pixelSize;

    /// <inheritdoc />
    public float LineHeight(string? font, float pixelSize) => 1.2f * pixelSize;
}

/// <summary>One laid-out line: its characters, where they start in the source string, and its place on screen.</summary>
/// <param name="Text">The characters of the line (without the space or line break that ended it).</param>
/// <param name="Start">Index of the line's first character in the laid-out string.</param>
/// <param name="X">Left edge in screen pixels.</param>
/// <param name="Y">Top edge in screen pixels.</param>
/// <param name="Width">Measured width in pixels.</param>
public sealed record TextLine(string Text, int Start, float X, float Y, float Width);

/// <summary>A label's text broken into positioned lines, ready to draw.</summary>
/// <param name="Lines">The lines, top to bottom; an empty text has one empty line.</param>
/// <param name="PixelSize">The font size in screen pixels (after best fit and canvas scale).</param>
/// <param name="FontSize">The font size in reference units that was chosen.</param>
/// <param name="LineHeight">Pixels from one line's top to the next.</param>
/// <param name="Font">The font's name, or null for the default.</param>
/// <param name="Bounds">The rectangle the lines occupy.</param>
public sealed record TextLayout(IReadOnlyList<TextLine> Lines, float PixelSize, int FontSize, float LineHeight, string? Font, UiRect Bounds)
{
    internal ITextMeasurer Measurer { get; init; } = HeadlessTextMeasurer.Shared;

    /// <summary>The screen position of the gap before character <paramref name="index"/> (top of its line).</summary>
    public Vector2 PositionOf(int index)
    {
        var line = LineOf(index);
        var prefix = line.Text[..Math.Clamp(index - line.Start, 0, line.Text.Length)];
        return new Vector2(line.X + Measurer.Width(prefix, Font, PixelSize), line.Y);
    }

    /// <summary>The character gap nearest to a screen point (for placing a caret by pointer).</summary>
    public int IndexAt(Vector2 point)
    {
        var lineIndex = Lines.Count - 1;
        for (var i = 0; i < Lines.Count; i++)
        {
            if (point.Y < Lines[i].Y + LineHeight)
            {
                lineIndex = i;
                break;
            }
        }

        var line = Lines[lineIndex];
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var k = 0; k <= line.Text.Length; k++)
        {
            var x = line.X + Measurer.Width(line.Text[..k], Font, PixelSize);
            var d = MathF.Abs(point.X - x);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }

        return line.Start + best;
    }

    private TextLine LineOf(int index)
    {
        for (var i = Lines.Count - 1; i >= 0; i--)
        {
            if (index >= Lines[i].Start)
            {
                return Lines[i];
            }
        }

        return Lines[0];
    }

    internal static TextLayout Build(string text, UiRect rect, float scale, Text label, ITextMeasurer measurer, ReadingSettings? reading = null, IReadOnlyList<UiRect>? controls = null)
    {
        var font = reading is { ReadingFont: true } ? ReadingSettings.ReadingFontName : label.Font;
        var grow = Math.Max(1f, reading?.TextScale ?? 1f);
        var spacing = label.LineSpacing * Math.Max(1f, reading?.LineSpacing ?? 1f);
        var size = label.FontSize;
        List<(string Text, int Start)> lines;
        if (label.BestFit)
        {
            var min = Math.Max(1, Math.Min(label.MinFontSize, label.MaxFontSize));
            for (size = Math.Max(min, (int)MathF.Round(label.MaxFontSize * grow)); size > min; size--)
            {
                lines = Break(text, rect.Width, size * scale, label.Wrap, font, measurer);
                if (Fits(lines, rect, size * scale, spacing, font, measurer))
                {
                    break;
                }
            }

            lines = Break(text, rect.Width, size * scale, label.Wrap, font, measurer);
        }
        else if (grow > 1f || spacing > label.LineSpacing)
        {
            // a larger reading size grows the label as far as its box allows (a box that sizes to its content has
            // grown to fit it already), never below the size it was given;
            // wide lines give way first, so a full box keeps the larger letters. Nor may the larger lines (the
            // rectangle they take together) run under a control in the box (a bubble's Continue button) that the lines
            // at the size given stay clear of.
            List<UiRect>? clear = null;
            if (controls is { Count: > 0 })
            {
                var given = Placed(Break(text, rect.Width, label.FontSize * scale, label.Wrap, font, measurer), rect, label.FontSize * scale, label.LineSpacing, label.Anchor, font, measurer);
                clear = [.. controls.Where(c => !given.Any(c.Overlaps))];
            }

            var wide = spacing;
            var fitted = false;
            lines = [];
            for (var k = grow; k > 1f - 1e-3f && !fitted; k -= 0.05f)
            {
                size = Math.Max(label.FontSize, (int)MathF.Round(label.FontSize * k));
                lines = Break(text, rect.Width, size * scale, label.Wrap, font, measurer);
                foreach (var tryLines in new[] { wide, label.LineSpacing })
                {
                    if (Fits(lines, rect, size * scale, tryLines, font, measurer)
                        && (clear is not { Count: > 0 } || !clear.Any(Union(Placed(lines, rect, size * scale, tryLines, label.Anchor, font, measurer)).Overlaps)))
                    {
                        spacing = tryLines;
                        fitted = true;
                        break;
                    }
                }
            }

            if (!fitted)
            {
                size = label.FontSize;
                spacing = label.LineSpacing;
                lines = Break(text, rect.Width, size * scale, label.Wrap, font, measurer);
            }
        }
        else
        {
            lines = Break(text, rect.Width, size * scale, label.Wrap, font, measurer);
        }

        var pixelSize = size * scale;
        var lineHeight = measurer.LineHeight(font, pixelSize) * spacing;
        var boxes = Placed(lines, rect, pixelSize, spacing, label.Anchor, font, measurer);
        var placed = new List<TextLine>(lines.Count);
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < lines.Count; i++)
        {
            var b = boxes[i];
            placed.Add(new TextLine(lines[i].Text, lines[i].Start, b.X, b.Y, b.Width));
            left = Math.Min(left, b.X);
            right = Math.Max(right, b.XMax);
        }

        var top = boxes[0].Y;
        var total = lineHeight * lines.Count;
        return new TextLayout(placed, pixelSize, size, lineHeight, font, new UiRect(left, top, right - left, total)) { Measurer = measurer };
    }

    // the rectangle all the lines take together, as the text's bounds give it
    private static UiRect Union(List<UiRect> lines) =>
        UiRect.FromMinMax(new Vector2(lines.Min(l => l.X), lines.Min(l => l.Y)), new Vector2(lines.Max(l => l.XMax), lines.Max(l => l.YMax)));

    // the rectangle each line takes where the layout places it
    private static List<UiRect> Placed(List<(string Text, int Start)> lines, UiRect rect, float pixelSize, float spacing, Vector2 anchor, string? font, ITextMeasurer measurer)
    {
        var lineHeight = measurer.LineHeight(font, pixelSize) * spacing;
        var top = rect.Y + ((rect.Height - (lineHeight * lines.Count)) * anchor.Y);
        var placed = new List<UiRect>(lines.Count);
        for (var i = 0; i < lines.Count; i++)
        {
            var w = measurer.Width(lines[i].Text, font, pixelSize);
            placed.Add(new UiRect(rect.X + ((rect.Width - w) * anchor.X), top + (i * lineHeight), w, lineHeight));
        }

        return placed;
    }

    private static bool Fits(List<(string Text, int Start)> lines, UiRect rect, float pixelSize, float spacing, string? font, ITextMeasurer measurer)
    {
        var height = measurer.LineHeight(font, pixelSize) * spacing * lines.Count;
        return height <= rect.Height + 0.01f && lines.All(l => measurer.Width(l.Text, font, pixelSize) <= rect.Width + 0.01f);
    }

    internal static List<(string Text, int Start)> Break(string text, float width, float pixelSize, bool wrap, string? font, ITextMeasurer measurer)
    {
        var result = new List<(string, int)>();
        var paragraphStart = 0;
        while (true)
        {
            var end = text.IndexOf('\n', paragraphStart);
            var paragraph = end < 0 ? text[paragraphStart..] : text[paragraphStart..end];
            if (wrap)
            {
                WrapParagraph(paragraph, paragraphStart, width, pixelSize, font, measurer, result);
            }
            else
            {
                result.Add((paragraph, paragraphStart));
            }

            if (end < 0)
            {
                return result;
            }

            paragraphStart = end + 1;
        }
    }

    private static void WrapParagraph(string p, int offset, float width, float pixelSize, string? font, ITextMeasurer measurer, List<(string, int)> result)
    {
        var lineStart = 0;
        while (true)
        {
            if (measurer.Width(p[lineStart..], font, pixelSize) <= width + 0.01f)
            {
                result.Add((p[lineStart..], offset + lineStart));
                return;
            }

            // the longest prefix that fits, broken after the last space in it; a word longer than the line is cut
            var fit = lineStart + 1;
            while (fit < p.Length && measurer.Width(p[lineStart..(fit + 1)], font, pixelSize) <= width + 0.01f)
            {
                fit++;
            }

            var space = fit < p.Length && p[fit] == ' ' ? fit : p.LastIndexOf(' ', fit - 1, fit - lineStart);
            if (space > lineStart)
            {
                result.Add((p[lineStart..space], offset + lineStart));
                lineStart = space + 1;
            }
            else
            {
                result.Add((p[lineStart..fit], offset + lineStart));
                lineStart = fit;
            }

            if (lineStart >= p.Length)
            {
                return;
            }
        }
    }
}
