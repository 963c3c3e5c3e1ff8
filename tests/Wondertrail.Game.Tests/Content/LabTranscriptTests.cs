/*
 * Tests lab transcripts and the reading grade. The transcript tests start a game only for its
 * scene source and runtime, then hold LabTranscript against what is recorded elsewhere: the quiz
 * recorder table and the answers of the magnet playthrough. The grade tests need no game and use
 * short texts counted by hand.
 */
using Wondertrail.Game.Content;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Game.Tests.Playthrough;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

public class LabTranscriptTests
{
    private static Harness Game() => Harness.Start(configure: GameSetup.RegisterScripts);

    [Fact]
    public void Labs_HoldEverySceneWithARecordedQuestion_OnceEach_AndOnlyScenesThatExist()
    {
        using var game = Game();
        var source = game.Runtime.GetService<YamlSceneSource>()!;
        // Builds each scene without loading it and keeps those with a component whose type name is
        // a key of the recorder table.
        var recording = source.Names
            .Where(n => source.BuildUnloaded(n, game.Runtime).AllObjects().SelectMany(o => o.Components).Any(c => QuizRecorderTable.Rows.ContainsKey(c.GetType().Name)))
            .Order(StringComparer.Ordinal).ToList();
        var listed = LabTranscript.Labs.SelectMany(l => l.Scenes).ToList();

        Assert.Equal(listed.Count, listed.Distinct().Count());
        Assert.All(listed, s => Assert.True(source.Contains(s), $"no scene file for {s}"));
        // Checked in one direction only: a lab may list scenes without a recorded question, but a
        // scene with one must be in a lab.
        Assert.Empty(recording.Except(listed));
    }

    [Fact]
    public void Transcript_AsksEachQuestionWithTheCaptionsItsButtonsWireAsRightAndWrong_InTheOrderTheChildAnswersThem()
    {
        using var game = Game();
        var source = game.Runtime.GetService<YamlSceneSource>()!;
        var lines = LabTranscript.Of(LabTranscript.Find("magnetism")!, source, game.Runtime);

        var asked = new List<(string, string, string)>();
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Kind == TranscriptKind.Asks)
            {
                // The two lines right after a question must be its right and then its wrong
                // answer; the reads at i + 1 and i + 2 depend on that layout.
                Assert.Equal((TranscriptKind.RightAnswer, TranscriptKind.WrongAnswer), (lines[i + 1].Kind, lines[i + 2].Kind));
                asked.Add((lines[i].Text, lines[i + 1].Text, lines[i + 2].Text));
            }
        }

        Assert.Equal(MagnetLabPlaythroughTests.answers, asked);
        // Distinct keeps the order of first appearance, so this also fixes the order in which the
        // lab's scenes are visited.
        Assert.Equal(
            ["Magnetic", "Compass", "Compass2"],
            lines.Select(l => l.Scene).Distinct());
    }

    /// <summary>
    /// A final silent e is not counted in "stone", which has 1, yet "table" with the same ending
    /// has 2.
    /// </summary>
    [Theory]
    [InlineData("cat", 1)]
    [InlineData("stone", 1)]
    [InlineData("tree", 1)]
    [InlineData("table", 2)]
    [InlineData("magnet", 2)]
    [InlineData("ultrasound", 3)]
    [InlineData("photosynthesis", 5)]
    [InlineData("electricity", 5)]
    public void Syllables_CountTheVowelGroupsOfAWord(string word, int syllables) =>
        Assert.Equal(syllables, ReadingGrade.Syllables(word));

    [Fact]
    public void ReadingGrade_WeighsWordsPerSentenceAndSyllablesPerWord()
    {
        // 10 words in 2 sentences, 12 syllables (mag-net, i-ron)
        var grade = ReadingGrade.Of(["The cat sat on the mat.", "A magnet pulls iron!"]);

        // With 5 words per sentence and 1.2 syllables per word this is 1.95 + 14.16 - 15.59 =
        // 0.52.
        Assert.Equal((0.39 * 10 / 2) + (11.8 * 12 / 10) - 15.59, grade, 6);
        // Blank texts hold no words or sentences to divide by, and the grade is then 0, not
        // -15.59.
        Assert.Equal(0, ReadingGrade.Of([" ", ""]));
    }
}
