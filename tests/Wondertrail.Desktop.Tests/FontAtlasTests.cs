using Raylib_cs;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// The font's letters made on a worker are the window library's own, and the atlas cache gives back only an atlas
/// made from this very font file, size and letters; anything else in it is made again.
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

    private string Cache => Path.Combine(folder, "fonts");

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
    public async Task Load_ReadsBackFromTheCacheTheAtlasItMade()
    {
        using var made = FontAtlas.Load(font, UiPainter.FontPixels, UiPainter.Letters, Cache);
        Assert.NotNull(made);
        Assert.False(made.FromCache);
        await made.Saved;

        using var cached = FontAtlas.Load(font, UiPainter.FontPixels, UiPainter.Letters, Cache);
        Assert.NotNull(cached);
        Assert.True(cached.FromCache);
        AssertSame(made, cached);
        Assert.Equal(11, cached.Mipmaps);
    }

    public static TheoryData<string> Damages => new() { "a flipped pixel byte", "cut short", "empty", "not an atlas", "the font file rewritten", "other letters" };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task Load_MakesAgain_ACacheThatDoesNotFit(string damage)
    {
        using (var first = FontAtlas.Load(font, UiPainter.FontPixels, UiPainter.Letters, Cache))
        {
            await first!.Saved;
        }

        var file = FontAtlas.CacheFile(Cache, font, UiPainter.FontPixels);
        var bytes = File.ReadAllBytes(file);
        var letters = UiPainter.Letters;
        switch (damage)
        {
            case "a flipped pixel byte":
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(file, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(file, bytes[..(bytes.Length - 100)]);
                break;
            case "empty":
                File.WriteAllBytes(file, []);
                break;
            case "not an atlas":
                File.WriteAllText(file, "these are not the letters you are looking for");
                break;
            case "the font file rewritten":
                File.SetLastWriteTimeUtc(font, File.GetLastWriteTimeUtc(font).AddMinutes(1));
                break;
            case "other letters":
                letters = [.. letters.Take(95)];
                break;
        }

        using var again = FontAtlas.Load(font, UiPainter.FontPixels, letters, Cache);
        Assert.NotNull(again);
        Assert.False(again.FromCache);
        using (var direct = FontAtlas.Rasterise(font, UiPainter.FontPixels, letters))
        {
            AssertSame(direct!, again);
        }

        // the cache is mended: the next start reads it
        await again.Saved;
        using var next = FontAtlas.Load(font, UiPainter.FontPixels, letters, Cache);
        Assert.True(next!.FromCache);
        AssertSame(again, next);
    }

    [Fact]
    public async Task Load_WithACacheThatCannotBeWritten_StillGivesTheLetters()
    {
        var blocked = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocked, "a file where the cache folder would be");
        using var atlas = FontAtlas.Load(font, UiPainter.FontPixels, UiPainter.Letters, blocked);
        Assert.NotNull(atlas);
        await atlas.Saved;
        Assert.True(File.Exists(blocked));
    }

    [Fact]
    public void Load_OfAFileThatIsNoFont_GivesNothing()
    {
        var junk = Path.Combine(folder, "junk.ttf");
        File.WriteAllBytes(junk, new byte[4096]);
        Assert.Null(FontAtlas.Load(junk, UiPainter.FontPixels, UiPainter.Letters, Cache));
        Assert.Null(FontAtlas.Load(Path.Combine(folder, "missing.ttf"), UiPainter.FontPixels, UiPainter.Letters, Cache));
    }

    [WindowFact]
    public void HalvedSizes_MadeOnTheProcessor_AreTheDriversOwn()
    {
        var (code, output) = WindowRun.Run("fonts");
        Assert.True(code == 0, output);
        Assert.Contains("largest difference over the levels: 0", output);
    }

    private static void AssertSame(FontAtlas expected, FontAtlas actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        Assert.Equal(expected.AtlasSize, actual.AtlasSize);
        Assert.Equal(expected.Mipmaps, actual.Mipmaps);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected.Glyph(i), actual.Glyph(i));
        }

        Assert.True(expected.Pixels.SequenceEqual(actual.Pixels), "the atlas pictures differ");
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
