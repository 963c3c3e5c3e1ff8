using System.Numerics;
using Raylib_cs;
using Wondertrail.Platform;
using Wondertrail.Platform.UI;

namespace Wondertrail.Desktop;

/// <summary>Horizontal placement of text in its box.</summary>
internal enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Vertical placement of text in its box.</summary>
internal enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>
/// Draws interface shapes in 1280×720 reference units scaled to the window: rounded panels, frames, circles and
/// text with a TrueType font (found through fontconfig, else Raylib's built-in font; letters it lacks come from the
/// fallback font fontconfig names for them, see <see cref="FontFallback"/>), word wrap, alignment,
/// password masking and a blinking caret.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>The size in pixels every font's letters are rasterised at.</summary>
    internal const int FontPixels = 64;
    private readonly Dictionary<string, float> widthCache = [];
    private readonly HashSet<int> mainLetters = [];
    private readonly Dictionary<string, (Font Font, HashSet<int> Letters, bool Owned)> extras = new(StringComparer.Ordinal);
    private readonly FontFallback? fallback;
    private readonly Action<string> warn;
    private Font font;
    private bool ownsFont;
    private Font? readingFont;

    /// <summary>
    /// A painter whose main font comes from <paramref name="mainFont"/> (started by <see cref="PrepareMainFont"/>
    /// before the window opened; null makes it here). The window's thread, once the window is open.
    /// </summary>
    public UiPainter(Action<string> warn, Task<PreparedFont>? mainFont = null)
    {
        this.warn = warn;
        var (path, atlas) = (mainFont ?? PrepareMainFont()).GetAwaiter().GetResult();
        if (atlas is not null)
        {
            using (atlas)
            {
                font = atlas.Upload();
            }

            ownsFont = true;
            mainLetters.UnionWith(Letters);
        }

        if (!ownsFont)
        {
            warn("no TrueType font found through fontconfig (install fonts-dejavu-core); using the built-in font");
            font = Raylib.GetFontDefault();
        }

        FontPath = ownsFont ? path : null;
        fallback = FontPath is { } main ? new FontFallback(main, FontFallback.FontconfigFilesWith) : null;
    }

    /// <summary>
    /// Finds the main font and makes its atlas on a worker (nothing here needs the window), so it is ready by the
    /// time the window is. Any thread.
    /// </summary>
    public static Task<PreparedFont> PrepareMainFont() => Task.Run(() =>
    {
        var path = FindFont();
        return new PreparedFont(path, path is null ? null : FontAtlas.Rasterise(path, FontPixels, Letters));
    });

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>Reference-to-window scale.</summary>
    public float Scale { get; private set; } = 1;

    /// <summary>Window offset of the reference area (it is centred when the window is wider than 16:9).</summary>
    public Vector2 Offset { get; private set; }

    public void Begin(int windowWidth, int windowHeight)
    {
        Scale = Math.Min(windowWidth / (float)ReferenceScreen.Width, windowHeight / (float)ReferenceScreen.Height);
        Offset = new Vector2((windowWidth - (ReferenceScreen.Width * Scale)) / 2, (windowHeight - (ReferenceScreen.Height * Scale)) / 2);
        Raylib.BeginMode2D(new Camera2D { Zoom = Scale, Offset = Offset });
    }

    public void End() => Raylib.EndMode2D();

    public static void Panel(Rectangle r, float radius, Color fill, Color? outline = null, float outlineWidth = 3, bool shadow = true)
    {
        var roundness = Math.Clamp(radius * 2 / Math.Min(r.Width, r.Height), 0, 1);
        if (shadow)
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.X + 2, r.Y + 6, r.Width, r.Height), roundness, 12, new Color(0, 0, 0, 40));
        }

        Raylib.DrawRectangleRounded(r, roundness, 12, fill);
        if (outline is { } o)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, 12, outlineWidth, o);
        }
    }

    /// <summary>A procedural frame: a light inner band and a darker rim, like a cut-out card.</summary>
    public static void Frame(Rectangle r, float radius, Color fill, Color rim)
    {
        Panel(r, radius, rim, null, 0, true);
        var inner = new Rectangle(r.X + 6, r.Y + 6, r.Width - 12, r.Height - 12);
        Panel(inner, Math.Max(radius - 6, 2), fill, null, 0, false);
        var gloss = new Rectangle(inner.X + 8, inner.Y + 4, inner.Width - 16, Math.Min(14, inner.Height / 4));
        Raylib.DrawRectangleRounded(gloss, 1, 8, new Color(255, 255, 255, 60));
    }

    public static void Circle(Vector2 centre, float radius, Color fill, Color? outline = null)
    {
        Raylib.DrawCircleV(centre, radius, fill);
        if (outline is { } o)
        {
            Raylib.DrawRing(centre, radius - 3, radius, 0, 360, 48, o);
        }
    }

    /// <summary>One line of text at a point (screen or reference units, whichever is current); letters the main font lacks come from a fallback font.</summary>
    public void Line(string text, Vector2 at, float size, Color color)
    {
        foreach (var (runFont, run) in Runs(text))
        {
            Raylib.DrawTextEx(runFont, run, at, size, Spacing(size), color);
            at.X += Raylib.MeasureTextEx(runFont, run, size, Spacing(size)).X + Spacing(size);
        }
    }

    /// <summary>One line in the dyslexia-friendly reading font (the normal font when it is not installed).</summary>
    public void ReadingLine(string text, Vector2 at, float size, Color color) => Raylib.DrawTextEx(Reading(), text, at, size, Spacing(size), color);

    /// <summary>The width of a line in the reading font.</summary>
    public float ReadingWidth(string s, float size)
    {
        var key = "r|" + size.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + s;
        if (!widthCache.TryGetValue(key, out var w))
        {
            if (widthCache.Count > 4096)
            {
                widthCache.Clear();
            }

            w = Raylib.MeasureTextEx(Reading(), s, size, Spacing(size)).X;
            widthCache[key] = w;
        }

        return w;
    }

    public Vector2 Measure(string text, float size) => new(Width(text, size), Raylib.MeasureTextEx(font, text, size, Spacing(size)).Y);

    /// <summary>Lines of <paramref name="text"/> that fit <paramref name="width"/> at <paramref name="size"/>, breaking at spaces (or inside overlong words).</summary>
    public List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", string.Empty).Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Width(candidate, size) <= width || line.Length == 0 && Width(word, size) <= width)
                {
                    line = candidate;
                    continue;
                }

                if (line.Length > 0)
                {
                    lines.Add(line);
                }

                line = word;
                while (line.Length > 1 && Width(line, size) > width)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && Width(line[..cut], size) > width)
                    {
                        cut--;
                    }

                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }

            lines.Add(line);
        }

        return lines;
    }

    /// <summary>
    /// Draws text in a box. <paramref name="caret"/> is the character index of a caret to draw (it blinks with
    /// <paramref name="time"/>), or -1. Password text shows one dot per character.
    /// </summary>
    public void Text(string text, Rectangle box, float size, Color color, TextAlign align = TextAlign.Left, TextVAlign valign = TextVAlign.Top, bool wrap = true, bool password = false, int caret = -1, double time = 0, float lineSpacing = 1.15f)
    {
        if (password)
        {
            text = new string('\u2022', text.Length);
        }

        var lines = wrap ? Wrap(text, size, box.Width) : [.. text.Split('\n')];
        var lineHeight = size * lineSpacing;
        var total = lines.Count * lineHeight;
        var y = valign switch
        {
            TextVAlign.Middle => box.Y + ((box.Height - total) / 2),
            TextVAlign.Bottom => box.Y + box.Height - total,
            _ => box.Y,
        };
        var consumed = 0;
        var caretDrawn = false;
        foreach (var line in lines)
        {
            var w = Width(line, size);
            var x = align switch
            {
                TextAlign.Center => box.X + ((box.Width - w) / 2),
                TextAlign.Right => box.X + box.Width - w,
                _ => box.X,
            };
            Line(line, new Vector2(x, y), size, color);
            if (caret >= 0 && !caretDrawn && caret <= consumed + line.Length)
            {
                caretDrawn = true;
                if ((time % 1.0) < 0.55)
                {
                    var cx = x + Width(line[..(caret - consumed)], size) + 1;
                    Raylib.DrawRectangleRec(new Rectangle(cx, y + (size * 0.08f), Math.Max(2, size / 12), size * 0.92f), color);
                }
            }

            consumed += line.Length + 1;
            y += lineHeight;
        }
    }

    public void Dispose()
    {
        foreach (var (extra, _, owned) in extras.Values)
        {
            if (owned)
            {
                Raylib.UnloadFont(extra);
            }
        }

        extras.Clear();
        if (readingFont is { } r && r.Texture.Id != font.Texture.Id)
        {
            Raylib.UnloadFont(r);
        }

        readingFont = null;
        if (ownsFont)
        {
            Raylib.UnloadFont(font);
            ownsFont = false;
        }
    }

    private static float Spacing(float size) => size / 32f;

    // runs of one font each; a letter met for the first time in a fallback font reloads that font's atlas with it
    private List<(Font Font, string Text)> Runs(string text)
    {
        if (fallback is null || text.All(c => mainLetters.Contains(c)))
        {
            return [(font, text)];
        }

        var runs = new List<(Font Font, string Text)>();
        foreach (var (file, run) in fallback.Runs(text, mainLetters.Contains))
        {
            runs.Add((file.Length == 0 ? font : Extra(file, run), run));
        }

        return runs;
    }

    private Font Extra(string file, string letters)
    {
        var had = extras.TryGetValue(file, out var entry);
        var set = had ? entry.Letters : [];
        var before = set.Count;
        foreach (var rune in letters.EnumerateRunes())
        {
            set.Add(rune.Value);
        }

        if (had && set.Count == before)
        {
            return entry.Font;
        }

        if (had && entry.Owned)
        {
            Raylib.UnloadFont(entry.Font);
        }

        // the set grows as texts bring new letters: the atlas is made again with all of them
        Font? made;
        using (var atlas = FontAtlas.Rasterise(file, FontPixels, [.. set.Append(0x3F).Distinct()]))
        {
            made = atlas?.Upload();
        }

        var owned = made is not null;
        var loaded = made ?? font;

        extras[file] = (loaded, set, owned);
        widthCache.Clear();
        return loaded;
    }

    public float Width(string s, float size)
    {
        var key = size.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + s;
        if (!widthCache.TryGetValue(key, out var w))
        {
            if (widthCache.Count > 4096)
            {
                widthCache.Clear();
            }

            var runs = Runs(s);
            w = runs.Sum(r => Raylib.MeasureTextEx(r.Font, r.Text, size, Spacing(size)).X) + (Spacing(size) * (runs.Count - 1));
            widthCache[key] = w;
        }

        return w;
    }

    /// <summary>The letters every font is loaded with: Latin-1 and the punctuation the texts use.</summary>
    internal static readonly int[] Letters = Enumerable.Range(32, 224).Concat([0x2022, 0x2026, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x20AC]).ToArray();

    // a font file with smoothed, mipmapped letters, or null when it has none
    private static Font? LoadLetters(string path)
    {
        using var atlas = FontAtlas.Rasterise(path, FontPixels, Letters);
        return atlas?.Upload();
    }

    // the reading font is loaded the first time a label asks for it; without it installed the normal font serves
    private Font Reading()
    {
        if (readingFont is { } loaded)
        {
            return loaded;
        }

        var path = FindFont(["OpenDyslexic:style=Regular", "OpenDyslexic"]);
        if (path is not null && path.Contains("dyslexic", StringComparison.OrdinalIgnoreCase) && LoadLetters(path) is { } f)
        {
            readingFont = f;
            return f;
        }

        warn("the reading font (fonts-opendyslexic) is not installed; using the normal font");
        readingFont = font;
        return font;
    }

    private static string? FindFont() => FontFiles.Find(FontFileMeasurer.MainFont);

    /// <summary>The main font's file (null: none found) and its letters (null: none could be made).</summary>
    internal sealed record PreparedFont(string? Path, FontAtlas? Atlas);

    private static string? FindFont(string[] patterns) => FontFiles.Find(patterns);
}
