/*
 * Covers three ways of reading text aloud: a simulated voice timed by the number of characters,
 * the espeak-ng program, and the espeak library. The tests set the SpeechStarted, SpeechFinished
 * and WordStarted handlers before calling Speak, then advance the game and compare the order of
 * events. InstallSystem picks the voice, and falls back to the simulated one when the program is
 * not found.
 */
using Wondertrail.Platform.Devices;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Devices;

public sealed class SpeechTests
{
    [Fact]
    public void SimulatedSpeech_FinishesAfterItsDuration_EvenWhilePaused_AndStopEndsItAtOnce()
    {
        using var game = Harness.Start();
        var tts = (SimulatedTextToSpeech)TextToSpeech.Of(game.Runtime);
        var events = new List<string>();
        tts.SpeechStarted = () => events.Add("first handler");
        // Handlers are assigned, not added, so this one replaces the first, and "first handler"
        // must not turn up in the events.
        tts.SpeechStarted = () => events.Add("started");
        tts.SpeechFinished = () => events.Add("finished");
        // Speech has to go on while the game is paused, so its duration must run on unscaled time.
        game.Runtime.Time.TimeScale = 0;

        tts.Speak("Stars are born in clouds of gas.");
        var seconds = tts.DurationOf("Stars are born in clouds of gas.", 1f);
        game.Seconds(seconds - 0.1f);
        Assert.Equal(["started"], events);
        Assert.True(tts.IsSpeaking);
        game.Seconds(0.2f);
        Assert.Equal(["started", "finished"], events);

        tts.Speak("Again");
        tts.Stop();
        // The second Stop finds nothing being spoken and must not report another finish.
        tts.Stop();
        Assert.Equal(["started", "finished", "started", "finished"], events);
        Assert.Equal(["Stars are born in clouds of gas.", "Again"], tts.Spoken);
    }

    /// <summary>
    /// Pitch 1 maps to 50 and is capped at 99, so 2 gives 99 and not 100. Rate 1 maps to 175: 0.5
    /// gives 87.5, rounded to 88, and 10 is capped at 450. A language that is not a plain tag falls
    /// back to en-us.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1f, 1f, "en-us", "50", "175")]
    [InlineData("fr", 2f, 0.5f, "fr", "99", "88")]
    [InlineData("-w /tmp/x", 1f, 1f, "en-us", "50", "175")]
    [InlineData("en-US; rm -rf /", 0f, 10f, "en-us", "0", "450")]
    public void EspeakArguments_MapLanguagePitchAndRate_AndRefuseWhatIsNotALanguageTag(string language, float pitch, float rate, string voice, string p, string s)
    {
        Assert.Equal(["-v", voice, "-p", p, "-s", s, "--stdin"], EspeakTextToSpeech.Arguments(language, pitch, rate));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void EspeakSpeech_GivesTheTextOnStandardInput_AndFinishesOnTheMainThread()
    {
        using var game = Harness.Start();
        var bin = Harness.NewTempFolder();
        var heard = Path.Combine(bin, "heard.txt");
        var fake = Path.Combine(bin, "espeak-ng");
        // The fake program writes down its arguments first and then copies standard input until it
        // closes, so both files are complete once it exits.
        File.WriteAllText(fake, $"#!/bin/sh\necho \"$@\" > '{heard}.args'\ncat > '{heard}'\n");
        File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        var tts = TextToSpeech.InstallSystem(game.Runtime, bin, useLibrary: false);
        Assert.IsType<EspeakTextToSpeech>(tts);
        var mainThread = Environment.CurrentManagedThreadId;
        // -1 means not finished yet. The handler stores the thread it ran on, which has to be the
        // one that runs the game.
        var finishedOn = -1;
        tts.SpeechFinished = () => finishedOn = Environment.CurrentManagedThreadId;
        tts.Configure("en-US", 1f, 1f);

        // The text looks like an option and holds quotes, a variable and a command separator, all
        // of which must arrive unchanged on standard input and not among the arguments.
        tts.Speak("-v xx \"quoted\" $HOME; echo hi");
        game.WaitFor("speech finished", () => finishedOn != -1);

        Assert.Equal(mainThread, finishedOn);
        Assert.Equal("-v xx \"quoted\" $HOME; echo hi", File.ReadAllText(heard));
        Assert.Equal("-v en-us -p 50 -s 175 --stdin", File.ReadAllText(heard + ".args").Trim());
        Assert.False(tts.IsSpeaking);
    }

    [Fact]
    public void WithoutEspeak_OneWarning_AndSpeechIsSimulated()
    {
        using var game = Harness.Start();
        var tts = TextToSpeech.InstallSystem(game.Runtime, Harness.NewTempFolder(), useLibrary: false);
        Assert.IsType<SimulatedTextToSpeech>(tts);
        Assert.Single(game.Log.Entries, e => e.Message == "espeak-ng is not installed: read-aloud is silent");
    }

    [Fact]
    public void SimulatedSpeech_ReachesEachWordInTurn_AtTheTimeOfTheCharactersBeforeIt()
    {
        using var game = Harness.Start();
        var tts = (SimulatedTextToSpeech)TextToSpeech.Of(game.Runtime);
        const string text = "Two  stars\nare born.";
        var words = new List<string>();
        var spoken = text;
        // Cuts from the captured variable, not the constant, so that the handler still works when
        // spoken is changed for the second text.
        tts.WordStarted = (start, length) => words.Add(spoken.Substring(start, length));

        tts.Speak(text);
        game.Frames(1);
        Assert.Equal(["Two"], words);
        // "are" starts at index 11, after "Two", two spaces, "stars" and the line break. Stopping
        // 0.05 seconds short of that time shows "stars" but not yet "are", and the next 0.1
        // seconds crosses it.
        game.Seconds((11 * tts.SecondsPerCharacter) - 0.05f);
        Assert.Equal(["Two", "stars"], words);
        game.Seconds(0.1f);
        Assert.Equal(["Two", "stars", "are"], words);
        game.Seconds(tts.DurationOf(text, 1f));
        Assert.Equal(["Two", "stars", "are", "born."], words);

        spoken = "Again and again";
        tts.Speak(spoken);
        game.Frames(1);
        tts.Stop();
        // Long enough for more words to be reported if Stop had left the word timing running.
        game.Seconds(2f);
        Assert.Equal(["Two", "stars", "are", "born.", "Again"], words);
    }

    [Fact]
    public void EspeakLibrary_NamesEachWordOfTheText_WithItsPlaceInTheText()
    {
        using var game = Harness.Start();
        using var tts = EspeakLibraryTextToSpeech.TryOpen(game.Runtime, silent: true);
        Assert.True(tts is not null, string.Join("; ", game.Log.Entries.Select(e => e.Message)));
        // The umlauts take two bytes in UTF-8 but one char here. "die" starts at char 18 but byte
        // 19, so byte offsets would cut every word after "Über" in the wrong place.
        const string text = "Stars shine. Über die Brücke, suns!";
        var words = new List<string>();
        var finished = false;
        tts.WordStarted = (start, length) => words.Add(text.Substring(start, length));
        tts.SpeechFinished = () => finished = true;
        tts.Configure("en-US", 1.2f, 1f);

        tts.Speak(text);
        Assert.True(tts.IsSpeaking);
        game.WaitFor("speech finished", () => finished);

        // A reported word may include the punctuation that follows it, so that is trimmed before
        // comparing.
        Assert.Equal(["Stars", "shine", "Über", "die", "Brücke", "suns"], words.Select(w => w.TrimEnd('.', ',', '!')));
        Assert.False(tts.IsSpeaking);
    }
}
