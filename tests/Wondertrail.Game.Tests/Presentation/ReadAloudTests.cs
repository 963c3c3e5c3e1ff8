/*
 * Checks reading aloud with a simulated voice that records what it was given to say. The first
 * tests use a small scene from Start, with one sign, the overlay and its icon, to check taps and
 * drags; the others load game scenes to check the spoken wording, pitch, rate, word highlights and
 * keyboard focus. Tap, Drag and Key set the input and then advance frames, as the game reacts only
 * while frames run. The spoken list grows through a test, so later checks look at its last entry.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Presentation;

public sealed class ReadAloudTests
{
    // a 1280×720 canvas with a sign text at the left, and the overlay with its 100×100 icon in the middle
    private static Harness Start()
    {
        var game = Harness.Start(
            catalog => catalog.Register("Read", scene =>
            {
                // Created first because the overlay looks it up by path further down.
                scene.Create("Voice").AddComponent<VoiceController>();
                var canvas = scene.Create("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>().Stretch();
                var sign = scene.Create("Sign", canvas);
                var signRect = sign.AddComponent<RectTransform>();
                // 640 - 400 = 240, so the sign is centred on (240, 360), the point the tests tap
                // to have it read.
                signRect.AnchoredPosition = new Vector2(-400, 0);
                signRect.SizeDelta = new Vector2(300, 100);
                sign.AddComponent<Text>().Value = "Bees talk by dancing.";
                var overlay = scene.Create("Overlay", canvas);
                // Covers the whole canvas, so once it is a raycast target it receives the taps
                // meant for the texts below it.
                overlay.AddComponent<RectTransform>().Stretch();
                overlay.AddComponent<Image>();
                overlay.AddComponent<TTSOverlayPanel>().voiceControllerObj = scene.FindPath("/Voice")!;
                var icon = scene.Create("Icon", overlay);
                icon.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
                icon.AddComponent<Image>();
                icon.AddComponent<TTSIconScript>();
            }),
            configure: GameSetupForTests);
        game.Load("Read");
        return game;
    }

    /// <summary>
    /// Passed as the configure step, so the game's scripts are registered before a scene loads.
    /// </summary>
    private static void GameSetupForTests(Platform.GameRuntime runtime) => Game.GameSetup.RegisterScripts(runtime);

    private static Image Overlay(Harness game) => game.Object("/Canvas/Overlay").GetComponent<Image>()!;

    private static void Tap(Harness game, Vector2 at) => UiPointer.Click(game.Runtime, at, () => game.Frames(1));

    /// <summary>
    /// The press, each point and the release get a frame of their own. The first point past the
    /// drag threshold fixes the grab offset, so the points in the path matter and not just the last
    /// one. The pointer is let go at the last point.
    /// </summary>
    private static void Drag(Harness game, Vector2 from, params Vector2[] path)
    {
        var input = game.Runtime.Input;
        input.PointerPosition = from;
        input.SetPointer(true);
        game.Frames(1);
        foreach (var p in path)
        {
            input.PointerPosition = p;
            game.Frames(1);
        }

        input.SetPointer(false);
        game.Frames(1);
    }

    [Fact]
    public void IconTap_SwitchesTheMode_AndATapOnATextReadsIt()
    {
        using var game = Start();
        var tts = (SimulatedTextToSpeech)TextToSpeech.Of(game.Runtime);
        // Mode off: the overlay lets taps through and leaves its centre unfilled.
        Assert.False(Overlay(game).RaycastTarget);
        Assert.False(Overlay(game).FillCenter);

        // with the mode off, a tap on the text goes to the text, not to the reader
        Tap(game, new Vector2(240, 360));
        Assert.Empty(tts.Spoken);

        // The middle of the canvas, where the icon sits.
        Tap(game, new Vector2(640, 360));
        Assert.True(Overlay(game).RaycastTarget);
        Assert.True(Overlay(game).FillCenter);
        Assert.Equal("en-US", tts.Language);

        Tap(game, new Vector2(240, 360));
        Assert.Equal(["Bees talk by dancing."], tts.Spoken);
        Assert.True(game.Log.Contains("Sending to TTS: Bees talk by dancing."));
        Assert.True(game.Log.Contains("talking started..."));
        // Waits for the simulated length at rate 1 and a tenth of a second more, so the voice has
        // ended before the log is checked.
        game.Seconds(tts.DurationOf("Bees talk by dancing.", 1f) + 0.1f);
        Assert.True(game.Log.Contains("talking stopped"));

        // an empty spot says nothing; the overlay stays hit-testable
        Tap(game, new Vector2(1000, 600));
        Assert.True(game.Log.Contains("Text object not found"));
        Assert.Single(tts.Spoken);
        Assert.True(Overlay(game).RaycastTarget);

        Tap(game, new Vector2(640, 360));
        Assert.False(Overlay(game).RaycastTarget);
    }

    [Fact]
    public void TheTapThatEndsADrag_DoesNotSwitchTheMode_TheNextTapDoes()
    {
        using var game = Start();
        var icon = game.Object("/Canvas/Overlay/Icon").GetComponent<RectTransform>()!;

        // the drag begins past the 5 px threshold, at (646, 366): the icon keeps that grab offset
        Drag(game, new Vector2(640, 360), new Vector2(646, 366), new Vector2(700, 400));
        // The grab point is 6 px right of and below the icon's centre, so the icon ends at 700 - 6
        // = 694 and 400 - 6 = 394.
        Assert.Equal(new Vector2(694, 394), icon.ScreenPosition);
        Assert.False(Overlay(game).RaycastTarget);
        // The flag must be down again after the release, or the next tap would be taken for the
        // end of a drag as well.
        Assert.False(game.Object("/Canvas/Overlay/Icon").GetComponent<TTSIconScript>()!.dragStart);

        Tap(game, new Vector2(694, 394));
        Assert.True(Overlay(game).RaycastTarget);
    }

    [Fact]
    public void DraggingPastAnEdge_KeepsThatAxis_WhileTheOtherFollows()
    {
        using var game = Start();
        var icon = game.Object("/Canvas/Overlay/Icon").GetComponent<RectTransform>()!;

        // the drag begins at (650, 354), so the icon sits 10 px left of and 6 px below the pointer; its top edge
        // (50 px above its centre) would cross y = 0 for pointer y below 44
        Drag(game, new Vector2(650, 360), new Vector2(650, 354), new Vector2(650, 100), new Vector2(800, 30), new Vector2(900, 20));
        // At (650, 100) the icon is at (640, 106). At (800, 30) y would be 36 and the top edge
        // -14, so y stays at 106 while x goes to 790, and the last point moves x to 890. The
        // refused axis keeps its last good value; it is not pushed up against the edge.
        Assert.Equal(new Vector2(890, 106), icon.ScreenPosition);

        // the right edge: x stays, y follows
        Drag(game, new Vector2(890, 106), new Vector2(890, 112), new Vector2(1300, 300));
        // The grab offset is now 6 px in y. An x of 1300 would put the right edge at 1350, past
        // 1280, so x stays at 890, while y becomes 300 - 6 = 294.
        Assert.Equal(new Vector2(890, 294), icon.ScreenPosition);
    }

    /// <summary>
    /// Press and release each get a frame, so calling this repeatedly with the same key counts as
    /// separate presses.
    /// </summary>
    private static void Key(Harness game, Platform.Input.Key key)
    {
        game.Runtime.Input.Press(key);
        game.Frames(1);
        game.Runtime.Input.Release(key);
        game.Frames(1);
    }

    [Fact]
    public void R_ReadsTheBubbleInFront_AndItsNumberedAnswers_InTheSpeakersOwnVoice()
    {
        using var game = Harness.Start(configure: GameSetupForTests);
        game.Load("AstroPhysics");
        var tts = (SimulatedTextToSpeech)TextToSpeech.Of(game.Runtime);
        var first = game.Object("/Canvas/speechbubble/Text1").GetComponent<Text>()!.Value;

        Key(game, Platform.Input.Key.R);
        // The speaker's name is spoken in front of the bubble's text.
        Assert.Equal([$"Professor Hoot. {first}"], tts.Spoken);
        // The pitch is worked out from the speaker's name, so two names can be compared without
        // loading the other speaker's scene.
        Assert.Equal(VoiceController.PitchOf("Professor Hoot"), tts.Pitch);
        Assert.NotEqual(VoiceController.PitchOf("Twinkle"), tts.Pitch);

        // on to the first question (Enter presses the focused Next): the question and both answers, numbered as the keys
        for (var i = 0; i < 7; i++)
        {
            Key(game, Platform.Input.Key.Enter);
        }

        Key(game, Platform.Input.Key.R);
        Assert.Equal(
            "Professor Hoot. Two stars are born in the same nebula. One has two times the Sun's mass. The other has ten times. Which star lives longer? "
            + "Answer 1: The star with two Suns of mass. Answer 2: The star with ten Suns of mass.",
            tts.Spoken[^1]);

        // a wrong answer's feedback is read with the question
        Key(game, Platform.Input.Key.Digit2);
        Key(game, Platform.Input.Key.R);
        Assert.Contains(game.Object("/Canvas/speechbubble/textIncor").GetComponent<Text>()!.Value, tts.Spoken[^1]);

        // the slow voice setting reads at three quarters of the normal rate
        Assert.Equal(1f, tts.Rate);
        // Changed while the scene is running; the next R has to use it.
        game.Runtime.Prefs.SetInt(Scripts.State.PrefKeys.SlowVoice, 1);
        Key(game, Platform.Input.Key.R);
        Assert.Equal(VoiceController.SlowRate, tts.Rate);
    }

    /// <summary>
    /// Steps through a whole reading frame by frame, collects the lit words and compares them with
    /// the words shown on screen. Along the way it checks that the mark is drawn inside the first
    /// answer's text.
    /// </summary>
    [Fact]
    public void R_HighlightsEachWordAsItIsSpoken_InTheTextItComesFrom_AndNothingOnceTheVoiceEnds()
    {
        using var game = Harness.Start(configure: GameSetupForTests);
        game.Load("AstroPhysics");
        var tts = (SimulatedTextToSpeech)TextToSpeech.Of(game.Runtime);
        // Seven Enters lead to the first question of this scene, as in the test above.
        for (var i = 0; i < 7; i++)
        {
            Key(game, Platform.Input.Key.Enter);
        }

        var choices = game.Runtime.GetSystem<EventSystem>()!.Choices().Select(c => ReadAloudText.CaptionText(c)!).ToList();
        var answer = choices[0];
        // Gathered once before the reading starts, which is enough because the scene isn't changed
        // while the voice speaks.
        var texts = game.Runtime.Scene.AllObjects().Select(o => o.GetComponent<Text>()).OfType<Text>().ToList();
        var heard = new List<(Text Source, string Word)>();
        var drawnInside = false;
        Key(game, Platform.Input.Key.R);
        while (tts.IsSpeaking)
        {
            foreach (var t in texts.Where(t => t.SpokenWord is not null))
            {
                // SpokenWord is a start and a length within the text's Value.
                var (start, length) = t.SpokenWord!.Value;
                // A word stays lit for several frames, so it is recorded only when it differs from
                // the last entry. The same word twice in a row in one text would be counted once,
                // so the scene's texts must not contain that.
                if (heard.Count == 0 || heard[^1] != (t, t.Value.Substring(start, length)))
                {
                    heard.Add((t, t.Value.Substring(start, length)));
                }
            }

            var items = UiDrawList.Build(game.Runtime);
            if (items.FirstOrDefault(i => i.Kind == UiDrawKind.SpokenWord) is { } mark && mark.GameObject == answer.GameObject)
            {
                var box = items.Single(i => i.Kind == UiDrawKind.Text && i.Graphic == answer).Text!.Bounds;
                // One pixel of slack on each side allows for rounding. One frame with the mark
                // inside the text is enough to pass.
                drawnInside |= mark.Rect.X >= box.X - 1 && mark.Rect.XMax <= box.XMax + 1 && mark.Rect.Y >= box.Y - 1 && mark.Rect.YMax <= box.YMax + 1;
            }

            game.Frames(1);
        }

        // every shown text's words in order, each in its own text; "Answer 1:" is no shown text and lights nothing
        var bubble = game.Object("/Canvas/speechbubble");
        var expected = ReadAloudText.LineTexts(bubble).Concat(choices)
            .SelectMany(t => t.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => (t, w)))
            .ToList();
        // Compared as object name and word, so a word lit in the wrong text fails even if the
        // wording matches.
        Assert.Equal(expected.Select(e => $"{e.t.GameObject.Name}:{e.w}"), heard.Select(h => $"{h.Source.GameObject.Name}:{h.Word}"));
        Assert.True(drawnInside, "no highlight was drawn on the first answer's words");
        // The highlight is cleared by a frame that runs after the voice has stopped.
        game.Frames(1);
        Assert.DoesNotContain(texts, t => t.SpokenWord is not null);
        Assert.DoesNotContain(UiDrawList.Build(game.Runtime), i => i.Kind == UiDrawKind.SpokenWord);
    }

    [Fact]
    public void TheIconShowsTheMode_AndWhileItIsOn_TheFocusAndATapOnAButtonReadTheirCaptions()
    {
        using var game = Harness.Start(configure: GameSetupForTests);
        game.Load("Main");
        var tts = (SimulatedTextToSpeech)TextToSpeech.Of(game.Runtime);
        var icon = game.Object("/ReadAloudCanvas/ReadAloud/SpeakerIcon");
        var overlay = game.Object("/ReadAloudCanvas/ReadAloud");
        // A local function, so the draw list is built afresh at each check.
        bool OverlayDrawn() => game.Runtime.GetSystem<EventSystem>()!.DrawList().Any(i => i.GameObject == overlay);

        Assert.Equal(("Read: off", TTSIconScript.OffColour, false), (Widgets(icon), icon.GetComponent<Image>()!.Color, OverlayDrawn()));
        Tap(game, UiPointer.CenterOf(icon));
        Assert.Equal(("Read: on", TTSIconScript.OnColour, true), (Widgets(icon), icon.GetComponent<Image>()!.Color, OverlayDrawn()));

        // the tap on the icon took the focus away; Tab brings it back to the first button and reads where it lands
        Key(game, Platform.Input.Key.Tab);
        // The second Tab moves on to the next button, so two captions have been read.
        Key(game, Platform.Input.Key.Tab);
        Assert.Equal(["Start the adventure!", "Science labs"], tts.Spoken);

        // a tap on a button reads its caption and does not press it
        Tap(game, UiPointer.CenterOf(game.Object("/Canvas/StartButton")));
        Assert.Equal("Start the adventure!", tts.Spoken[^1]);
        // Still in the same scene with no panel open, which shows that the button's own action did
        // not run.
        Assert.Equal("Main", game.Runtime.ActiveSceneName);
        Assert.False(game.Shown("/Canvas/NotificationPanel"));

        // switched off from the keyboard: Tab round to the icon and press Enter
        while (game.Runtime.GetSystem<EventSystem>()!.Selected != icon)
        {
            Key(game, Platform.Input.Key.Tab);
        }

        Key(game, Platform.Input.Key.Enter);
        Assert.Equal(("Read: off", false), (Widgets(icon), OverlayDrawn()));
    }

    /// <summary>
    /// The icon's caption, taken from the first Text found on it or its children.
    /// </summary>
    private static string Widgets(GameObject icon) => icon.GetComponentInChildren<Text>()!.Value;
}
