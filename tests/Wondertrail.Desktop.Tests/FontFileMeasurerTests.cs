using Raylib_cs;
using Wondertrail.Platform.UI;

namespace Wondertrail.Desktop.Tests;

/// <summary>The headless measurer reads the window font's widths as the window's font loader reads them.</summary>
public sealed class FontFileMeasurerTests
{
    // bold and regular faces of the fonts CI installs
    public static TheoryData<string> Fonts => new()
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public unsafe void LetterWidths_AreTheWindowFontLoadersAdvances(string file)
    {
        Assert.True(File.Exists(file), $"{file} is not installed (.ci/desktop-deps.sh and .ci/fonts.sh install it)");
        var measurer = FontFileMeasurer.TryLoad(file);
        Assert.NotNull(measurer);

        // the printable letters of Latin-1 and the punctuation texts use (the window gives control letters and the
        // no-break space no width; no text uses them)
        var letters = Enumerable.Range(32, 95).Concat(Enumerable.Range(0xA1, 0x5F)).Concat([0x2019, 0x201C, 0x2014, 0x20AC]).ToArray();
        var bytes = File.ReadAllBytes(file);
        fixed (byte* data = bytes)
        fixed (int* codepoints = letters)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, 64, codepoints, letters.Length, FontType.Default);
            try
            {
                var wrong = new List<string>();
                for (var i = 0; i < letters.Length; i++)
                {
                    // one letter at the loaded size is its advance; no spacing is added to a single letter
                    var mine = measurer.Width(char.ConvertFromUtf32(letters[i]), null, 64);
                    if (glyphs[i].Value != letters[i] || Math.Abs(mine - glyphs[i].AdvanceX) > 0.01f)
                    {
                        wrong.Add($"U+{letters[i]:X4}: {mine} against {glyphs[i].AdvanceX}");
                    }
                }

                Assert.True(wrong.Count == 0, string.Join(", ", wrong));
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, letters.Length);
            }
        }
    }

    [Fact]
    public void Width_SpacesLettersAsTheWindowDoes_AndMissingLettersTakeTheQuestionMarksWidth()
    {
        var measurer = FontFileMeasurer.TryLoad("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf")!;

        // two letters at 32 px: half their 64-pixel advances and one 32nd of the size between them
        Assert.Equal((measurer.Width("A", null, 64) + measurer.Width("v", null, 64)) / 2 + 1f, measurer.Width("Av", null, 32), 3);
        Assert.Equal(measurer.Width("?", null, 20), measurer.Width("\U000E0100", null, 20), 3);
        Assert.Equal(0f, measurer.Width(string.Empty, null, 20));
        Assert.Null(FontFileMeasurer.TryLoad(Path.Combine(AppContext.BaseDirectory, "wondertrail.dll")));
    }
}
