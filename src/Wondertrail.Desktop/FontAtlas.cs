using Raylib_cs;

namespace Wondertrail.Desktop;

/// <summary>
/// A font's letters rasterised and packed into one picture on the processor, exactly as the window library's own
/// font loading does it but without touching the graphics context, so any thread can make one (the window's
/// start makes the main font's while the window opens). <see cref="Upload"/> turns it into a drawable font on the
/// window's thread. Rasterising takes some 7–15 ms; an atlas kept in a file was read back no faster, so none is kept.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    // the space around each letter in the atlas, as the window library's font loading leaves it
    private const int Padding = 4;

    // grey and alpha
    private const int Bytes = 2;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;

    private FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        Size = size;
        Count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        // each letter's own picture is its cut of the atlas, as the window library keeps it for drawing into images
        for (var i = 0; i < count; i++)
        {
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        this.atlas = atlas.Format == PixelFormat.UncompressedGrayAlpha ? WithMipmaps(atlas) : atlas;
    }

    /// <summary>The size in pixels the letters were rasterised at.</summary>
    public int Size { get; }

    /// <summary>The number of letters.</summary>
    public int Count { get; }

    /// <summary>The atlas picture's width and height in pixels.</summary>
    public (int Width, int Height) AtlasSize => (atlas.Width, atlas.Height);

    /// <summary>The letter at <paramref name="index"/>: its code point, offsets and advance, and its place in the atlas.</summary>
    public (int Value, int OffsetX, int OffsetY, int AdvanceX, Rectangle Rec) Glyph(int index)
    {
        ObjectDisposedException.ThrowIf(glyphs is null, this);
        var g = glyphs[index];
        return (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, recs[index]);
    }

    /// <summary>The atlas picture's bytes at full size (the window library's pixel format, a grey and an alpha byte per pixel).</summary>
    public ReadOnlySpan<byte> Pixels => new(atlas.Data, Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format));

    /// <summary>The number of pictures in the atlas's chain of halved sizes, the full size included.</summary>
    public int Mipmaps => atlas.Mipmaps;

    /// <summary>
    /// The chain of halved sizes of a picture of two bytes per pixel, down to one pixel, each level's pixel the mean
    /// of the four it covers, rounded pair by pair as the software driver's filter rounds (a level of odd size
    /// repeats its last row or column): the very pictures the graphics driver makes from the full size, made here
    /// on the processor because the software driver takes some 0.1 s for them on the window's thread. The returned
    /// picture holds every level one after the other, as an upload of a mipmapped texture takes them;
    /// <paramref name="full"/> is freed.
    /// </summary>
    internal static Image WithMipmaps(Image full)
    {
        var levels = 1 + (int)Math.Log2(Math.Max(full.Width, full.Height));
        var total = 0;
        for (int l = 0, w = full.Width, h = full.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * Bytes;
        }

        var data = (byte*)Raylib.MemAlloc((uint)total);
        var fullSize = full.Width * full.Height * Bytes;
        new ReadOnlySpan<byte>(full.Data, fullSize).CopyTo(new Span<byte>(data, fullSize));
        Raylib.UnloadImage(full);
        var src = data;
        var (sw, sh) = (full.Width, full.Height);
        for (var l = 1; l < levels; l++)
        {
            var dst = src + (sw * sh * Bytes);
            var (dw, dh) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            for (var y = 0; y < dh; y++)
            {
                var row0 = src + (Math.Min(2 * y, sh - 1) * sw * Bytes);
                var row1 = src + (Math.Min((2 * y) + 1, sh - 1) * sw * Bytes);
                var o = dst + (y * dw * Bytes);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1) * Bytes;
                    var x1 = Math.Min((2 * x) + 1, sw - 1) * Bytes;
                    for (var c = 0; c < Bytes; c++)
                    {
                        var top = (row0[x0 + c] + row0[x1 + c] + 1) >> 1;
                        var bottom = (row1[x0 + c] + row1[x1 + c] + 1) >> 1;
                        o[(x * Bytes) + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }

            src = dst;
            (sw, sh) = (dw, dh);
        }

        return new Image { Data = data, Width = full.Width, Height = full.Height, Mipmaps = levels, Format = full.Format };
    }

    /// <summary>Rasterises the letters from the font file; null when the file cannot be read or holds no letters. Any thread.</summary>
    public static FontAtlas? Rasterise(string path, int size, int[] letters)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* made;
        fixed (byte* bytes = data)
        fixed (int* codepoints = letters)
        {
            made = Raylib.LoadFontData(bytes, data.Length, size, codepoints, letters.Length, FontType.Default);
        }

        if (made is null)
        {
            return null;
        }

        Rectangle* placed = null;
        var picture = Raylib.GenImageFontAtlas(made, &placed, letters.Length, size, Padding, 0);
        for (var i = 0; i < letters.Length; i++)
        {
            Raylib.UnloadImage(made[i].Image);
        }

        return new FontAtlas(size, letters.Length, made, placed, picture);
    }

    /// <summary>
    /// The drawable font: the atlas uploaded as a mipmapped, trilinear-filtered texture (its halved sizes made on
    /// the processor, or by the driver with <paramref name="driverMipmaps"/>, as a check of the two). The font
    /// takes over the letters (free it with <c>Raylib.UnloadFont</c>); this atlas is empty afterwards. The
    /// window's thread only.
    /// </summary>
    public Font Upload(bool driverMipmaps = false)
    {
        ObjectDisposedException.ThrowIf(glyphs is null, this);
        var font = new Font { BaseSize = Size, GlyphCount = Count, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
        font.Texture = Raylib.LoadTextureFromImage(driverMipmaps ? atlas with { Mipmaps = 1 } : atlas);
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
        if (font.Texture.Mipmaps == 1)
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public void Dispose()
    {
        if (glyphs is not null)
        {
            Raylib.UnloadFontData(glyphs, Count);
            Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            glyphs = null;
            recs = null;
            atlas = default;
        }
    }
}
