using Raylib_cs;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// The font's letters made on a worker are the window library's own, and their halved sizes made on the processor
/// are the driver's own.
/// </summary>
public sealed class FontAtlasTests : IDisposable
{
    // the main font CI installs (.ci/desktop-deps.sh and .ci/fonts.sh)
    private const string Installed = "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf";
    private readonly string folder = Directory.CreateTempSubdirectory("wondertrail-fontatlas").FullName;
    private readonly string font;

    public FontAtlasTests()
    {
        Assert.True(File.Exists(Installed), $"{Installed} is not installed (.ci/desktop-deps.sh and .ci/fonts.sh install it)");
        font = Path.Combine(folder, "Font.ttf");
        File.Copy(Installed, font);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public unsafe void Rasterise_MakesTheLettersTheWindowLibrarysFontLoadingMakes()
    {
        using var atlas = FontAtlas.Rasterise(font, UiPainter.FontPixels, UiPainter.Letters);
        Assert.NotNull(atlas);

        // without a window the library's own loading still makes the letters and their pictures, only no texture
        var direct = Raylib.LoadFontEx(font, UiPainter.FontPixels, UiPainter.Letters, UiPainter.Letters.Length);
        try
        {
            Assert.Equal(direct.GlyphCount, atlas.Count);
            var wrong = new List<string>();
            for (var i = 0; i < atlas.Count; i++)
            {
                var (value, ox, oy, advance, rec) = atlas.Glyph(i);
                var g = direct.Glyphs[i];
                var r = direct.Recs[i];
                var picture = new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height * 2);
                if ((value, ox, oy, advance) != (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX) || rec.X != r.X || rec.Y != r.Y || rec.Width != r.Width || rec.Height != r.Height
                    || !picture.SequenceEqual(Cut(atlas, rec)))
                {
                    wrong.Add($"U+{g.Value:X4}");
                }
            }

            Assert.Empty(wrong);
        }
        finally
        {
            Raylib.UnloadFont(direct);
        }
    }

    [Fact]
    public void Rasterise_OfAFileThatIsNoFont_GivesNothing()
    {
        var junk = Path.Combine(folder, "junk.ttf");
        File.WriteAllBytes(junk, new byte[4096]);
        Assert.Null(FontAtlas.Rasterise(junk, UiPainter.FontPixels, UiPainter.Letters));
        Assert.Null(FontAtlas.Rasterise(Path.Combine(folder, "missing.ttf"), UiPainter.FontPixels, UiPainter.Letters));
    }

    [WindowFact]
    public void HalvedSizes_MadeOnTheProcessor_AreTheDriversOwn()
    {
        var (code, output) = WindowRun.Run("fonts");
        Assert.True(code == 0, output);
        Assert.Contains("largest difference over the levels: 0", output);
    }

    // the bytes of a letter's place in the full-size atlas, row by row
    private static byte[] Cut(FontAtlas atlas, Rectangle rec)
    {
        var width = atlas.AtlasSize.Width;
        var pixels = atlas.Pixels;
        var cut = new List<byte>();
        for (var y = (int)rec.Y; y < (int)(rec.Y + rec.Height); y++)
        {
            cut.AddRange(pixels.Slice(((y * width) + (int)rec.X) * 2, (int)rec.Width * 2));
        }

        return [.. cut];
    }
}
