/*
 * Checks which font file FontFallback picks for a codepoint and how it splits text into runs,
 * against a fixed candidate table.
 */
namespace Wondertrail.Desktop.Tests;

public sealed class FontFallbackTests
{
    private const string Main = "/fonts/Main-Bold.ttf";

    /// <summary>
    /// U+4E2D has three candidates and the bold sans wins although listed last; an unlisted
    /// codepoint gets none and falls back to Main.
    /// </summary>
    private static FontFallback Fallback() => new(Main, codepoint => codepoint switch
    {
        0x4E2D => ["/fonts/Symbols.ttf", "/fonts/CjkSans-Regular.ttf", "/fonts/CjkSans-Bold.ttf"],
        0x3A9 => ["/fonts/Serif-Bold.ttf", Main],
        0x1F600 => ["/fonts/Symbols.ttf"],
        _ => [],
    });

    [Theory]
    [InlineData(0x4E2D, "/fonts/CjkSans-Bold.ttf")]
    [InlineData(0x3A9, Main)]
    [InlineData(0x1F600, "/fonts/Symbols.ttf")]
    [InlineData(0x10FFFD, Main)]
    public void FileFor_PrefersTheMainFont_ThenABoldSans_AndKeepsTheMainFontForLettersNoFontHas(int codepoint, string file)
    {
        Assert.Equal(file, Fallback().FileFor(codepoint));
    }

    [Fact]
    public void Runs_CutTextWhereTheDrawingFontChanges_KeepingEveryLetterOnce()
    {
        // Letters below U+0250 satisfy the predicate and come back with an empty file name, so the
        // space before the emoji forms its own run.
        var runs = Fallback().Runs("Mr \u4E2D\u4E2D \U0001F600!", c => c < 0x250);

        Assert.Equal(
            [("", "Mr "), ("/fonts/CjkSans-Bold.ttf", "\u4E2D\u4E2D"), ("", " "), ("/fonts/Symbols.ttf", "\U0001F600"), ("", "!")],
            runs);
    }
}
