/*
 * Runs the content command in process and checks its exit code together with the text it prints.
 * The Run helper gives each call a writer of its own and returns both results as a pair. The codes
 * seen here are 0 for an answer, 2 for missing or unknown arguments and 1 for a content folder
 * that lacks a lab's scene. Only the last test names a folder with --content; the others rely on
 * the content found by default, so a change to the magnetism lab's text or scene order can break
 * them.
 */
using Wondertrail.App.Commands;
using Wondertrail.Testing;

namespace Wondertrail.App.Tests;

public class ContentCommandTests
{
    private static (int Code, string Text) Run(params string[] args)
    {
        var output = new StringWriter();
        var code = ContentCommand.Run(args, output);
        return (code, output.ToString());
    }

    [Fact]
    public void Transcript_PrintsALabsScenesInPlayOrder_EachQuestionWithItsAnswersAndFeedback_AndTheReadingGrade()
    {
        var (code, text) = Run("transcript", "Magnetism");

        Assert.Equal(0, code);
        var lines = text.Split('\n');
        int At(string start) => Array.FindIndex(lines, l => l.StartsWith(start, StringComparison.Ordinal));
        // "## Compass" is also the start of "## Compass2", and At takes the first match. Were
        // Compass2 printed first, both searches would give the same index and the strict
        // comparison would fail.
        Assert.True(At("## Magnetic") < At("## Compass") && At("## Compass") < At("## Compass2"), text);
        var question = Array.FindIndex(lines, l => l.Contains("? I hid the horn magnet!", StringComparison.Ordinal));
        Assert.True(question > At("## Compass"), text);
        // The end of the range is exclusive, so this takes the two lines right after the question;
        // the feedback must follow at once, at offsets 3 and 4.
        Assert.Equal(
            ["     [right] The tip (N)", "     [wrong] The base (S)"],
            lines[(question + 1)..(question + 3)]);
        Assert.StartsWith("     if right: ", lines[question + 3]);
        Assert.StartsWith("     if wrong: ", lines[question + 4]);
        Assert.Matches(@"reading grade \(Flesch-Kincaid\) of the lab's sentences: \d+\.\d\n", text);
    }

    [Theory]
    [InlineData(new string[0], 2, "usage: wondertrail content")]
    [InlineData(new[] { "transcript" }, 2, "usage: wondertrail content")]
    [InlineData(new[] { "transcript", "alchemy" }, 2, "there is no lab named 'alchemy'; the labs are static, magnetism,")]
    [InlineData(new[] { "labs" }, 0, "magnetism    Magnetic, Compass, Compass2")]
    public void Content_AnswersEachAskWithItsCodeAndText(string[] args, int code, string words)
    {
        var (got, text) = Run(args);

        Assert.Equal(code, got);
        Assert.Contains(words, text);
    }

    [Fact]
    public void Transcript_OfAContentFolderWithoutTheLabsScenes_SaysWhichSceneIsMissing()
    {
        var dir = Harness.NewTempFolder();
        // The scenes folder exists but is empty, so the failure has to come from the lab's scene
        // and not from a missing folder.
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));

        var (code, text) = Run("transcript", "static", "--content", dir);

        Assert.Equal(1, code);
        Assert.Contains("StaticElectricity", text);
    }
}
