using System.Buffers.Binary;

namespace Wondertrail.Platform.UI;

/// <summary>
/// Measures text with the advance widths of a TrueType or OpenType font file, the way the window draws it: each
/// letter's advance is rounded down to whole pixels at the 64-pixel size the window loads its font at (the font's
/// height being its ascender minus its descender), scaled to the size asked, and letters are spaced by a 32nd of
/// the size. A letter the font lacks is as wide as its question mark. Headless checks use it to lay screens out
/// with the widths the child sees.
/// </summary>
public sealed class FontFileMeasurer : ITextMeasurer
{
    private const float LoadedPixels = 64f;
    private readonly Dictionary<int, int> advances;
    private readonly int fallbackAdvance;

    private FontFileMeasurer(string path, Dictionary<int, int> advances)
    {
        Path = path;
        this.advances = advances;
        fallbackAdvance = advances.GetValueOrDefault('?');
    }

    /// <summary>The font file measured.</summary>
    public string Path { get; }

    /// <summary>The fontconfig patterns of the window's main font, most wanted first.</summary>
    public static readonly IReadOnlyList<string> MainFont = ["sans-serif:style=Bold", "sans-serif"];

    private static readonly Lazy<FontFileMeasurer?> Main = new(() => FontFiles.Find(MainFont) is { } file ? TryLoad(file) : null);

    /// <summary>The window's main font as fontconfig finds it on this computer, or null when none is found or it cannot be read.</summary>
    public static FontFileMeasurer? ForMainFont => Main.Value;

    /// <summary>Reads the widths of a font file; null when it is not a font this reader understands.</summary>
    public static FontFileMeasurer? TryLoad(string path)
    {
        try
        {
            return Read(path, File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or InvalidDataException)
        {
            return null;
        }
    }

    /// <inheritdoc />
    public float Width(string text, string? font, float pixelSize)
    {
        if (text.Length == 0)
        {
            return 0f;
        }

        // as the window measures a line: whole-pixel advances at the loaded size, scaled, plus the spacing between letters
        var sum = 0;
        var letters = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            sum += advances.TryGetValue(rune.Value, out var a) ? a : fallbackAdvance;
            letters++;
        }

        return (sum * (pixelSize / LoadedPixels)) + ((letters - 1) * (pixelSize / 32f));
    }

    /// <inheritdoc />
    public float LineHeight(string? font, float pixelSize) => 1.2f * pixelSize;

    private static FontFileMeasurer Read(string path, byte[] data)
    {
        var font = new Span<byte>(data);
        var tables = Tables(font);
        if (!tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("hmtx", out var hmtx) || !tables.TryGetValue("cmap", out var cmap))
        {
            throw new InvalidDataException($"{path} has no hhea, hmtx or cmap table");
        }

        var ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(font[(hhea + 34)..]);
        if (ascender - descender <= 0 || metrics == 0)
        {
            throw new InvalidDataException($"{path} has no usable line height");
        }

        var scale = LoadedPixels / (ascender - descender);
        var advances = new Dictionary<int, int>();
        foreach (var (codepoint, glyph) in Glyphs(font, cmap))
        {
            var advance = BinaryPrimitives.ReadUInt16BigEndian(font[(hmtx + (4 * Math.Min(glyph, metrics - 1)))..]);
            advances[codepoint] = (int)(advance * scale);
        }

        return new FontFileMeasurer(path, advances);
    }

    private static Dictionary<string, int> Tables(ReadOnlySpan<byte> font)
    {
        var offset = 0;
        if (font[..4].SequenceEqual("ttcf"u8))
        {
            offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[12..]);
        }

        var count = BinaryPrimitives.ReadUInt16BigEndian(font[(offset + 4)..]);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = font[(offset + 12 + (16 * i))..];
            tables[System.Text.Encoding.ASCII.GetString(record[..4])] = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }

        return tables;
    }

    // the letters of the best Unicode map: format 12 (every plane) where there is one, else format 4
    private static List<(int Codepoint, int Glyph)> Glyphs(ReadOnlySpan<byte> font, int cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        int? best = null;
        var bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var record = font[(cmap + 4 + (8 * i))..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var format = BinaryPrimitives.ReadUInt16BigEndian(font[at..]);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12)))
            {
                (best, bestFormat) = (at, format);
            }
        }

        var found = new List<(int, int)>();
        if (best is not { } table)
        {
            throw new InvalidDataException("the font has no Unicode letter map");
        }

        if (bestFormat == 12)
        {
            var groups = BinaryPrimitives.ReadUInt32BigEndian(font[(table + 12)..]);
            for (var g = 0; g < groups; g++)
            {
                var group = font[(table + 16 + (12 * g))..];
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(group);
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                for (var c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    found.Add((c, glyph + c - start));
                }
            }

            return found;
        }

        var segments = BinaryPrimitives.ReadUInt16BigEndian(font[(table + 6)..]) / 2;
        var ends = table + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var ranges = deltas + (2 * segments);
        for (var s = 0; s < segments; s++)
        {
            var end = BinaryPrimitives.ReadUInt16BigEndian(font[(ends + (2 * s))..]);
            var start = BinaryPrimitives.ReadUInt16BigEndian(font[(starts + (2 * s))..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(font[(deltas + (2 * s))..]);
            var rangeAt = ranges + (2 * s);
            var range = BinaryPrimitives.ReadUInt16BigEndian(font[rangeAt..]);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                var glyph = range == 0
                    ? (c + delta) & 0xFFFF
                    : BinaryPrimitives.ReadUInt16BigEndian(font[(rangeAt + range + (2 * (c - start)))..]) is var g and not 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0)
                {
                    found.Add((c, glyph));
                }
            }
        }

        return found;
    }
}
