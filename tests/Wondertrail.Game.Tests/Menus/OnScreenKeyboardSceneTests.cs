using System.Globalization;
using System.Text;
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Menus;

/// <summary>The on-screen keyboard in the forms that carry it, opened with the pad's A as a child with a gamepad opens it.</summary>
public class OnScreenKeyboardSceneTests
{
    private static Harness Open(string scene, int textSize = 100)
    {
        var game = Harness.Start(configure: GameSetup.RegisterScripts);
        game.Runtime.Prefs.SetInt(PrefKeys.TextSize, textSize);
        game.Load(scene);
        game.Frames(3);
        Pad(game, "Submit");
        Assert.True(game.Object("/Keyboard").GetComponent<OnScreenKeyboard>()!.IsOpen, $"A in the first field of {scene} opened no keyboard");
        return game;
    }

    private static void Pad(Harness game, string button)
    {
        game.Runtime.Input.PressButton(button);
        game.Frames(1);
        game.Runtime.Input.ReleaseButton(button);
        game.Frames(1);
    }

    [Theory]
    [InlineData("Login", 100)]
    [InlineData("Login", 150)]
    [InlineData("Login2", 150)]
    public void TheOpenKeyboard_LiesInsideTheWindow_ItsCaptionsInsideTheirKeys_AndNothingOverAKey(string scene, int textSize)
    {
        using var game = Open(scene, textSize);

        // at 1280×720 and 1024×768, with the window font's widths; the dimmed form behind takes no clicks meanwhile
        var problems = new ShownCoverCheck().Check(game.Runtime.Scene, scene).ToList();
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        var keys = game.Object("/Keyboard").GetComponent<OnScreenKeyboard>()!.Keys.Where(k => k.GameObject.ActiveInHierarchy).ToList();

        // a key that grows for its caption stays on the card
        var card = game.Object("/Keyboard/Backdrop/Card").GetComponent<RectTransform>()!;
        var offCard = CoverCheck.AtEachSize(game.Runtime.Scene, size => keys.Where(k => !CoverCheck.Inside(k.RectTransform.ScreenRect, card.ScreenRect)).Select(k => $"at {size.Width}x{size.Height} {k.GameObject.Path} leaves the card"));
        Assert.True(offCard.Count == 0, string.Join(Environment.NewLine, offCard));
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(k.Label!.Value), $"{k.GameObject.Path} has no caption"));
        Assert.Contains(keys, k => k.Kind == OnScreenKeyKind.Submit && k.Label!.Value == (scene == "Login" ? "Sign in" : "Start playing"));
    }

    [Fact]
    public void WithReadAloudOn_EachKeyTheFocusMovesToIsSaidInWords()
    {
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        game.Load("Login");
        game.Frames(3);
        var tts = (SimulatedTextToSpeech)TextToSpeech.Of(game.Runtime);
        UiPointer.Click(game.Object("/ReadAloudCanvas/ReadAloud/SpeakerIcon"), () => game.Frames(1));
        game.Runtime.GetSystem<EventSystem>()!.Focus(game.Object("/Canvas/Email"));

        Pad(game, "Submit");
        Pad(game, "PadLeft");
        Pad(game, "PadLeft");
        Pad(game, "PadDown");
        Pad(game, "PadDown");

        // q, then round the row's edge to the dot and the at sign, then down to the underscore and the exclamation mark
        Assert.Equal(["q", "dot", "at sign", "underscore", "exclamation mark"], tts.Spoken.TakeLast(5));
    }

    [Fact]
    public void AGrownUp_WithOnlyAPad_AnswersTheCheckOfAnOutsideLink()
    {
        var browser = new RecordingBrowser();
        using var game = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        game.Runtime.Data.WriteAllBytesAtomic(SchoolLinks.PathIn(game.Runtime), Encoding.UTF8.GetBytes("toys: https://toys.school.test/pets\n"));
        game.Runtime.SetService<IBrowser>(browser);
        game.Load("Main");
        foreach (var path in new[] { "/Canvas/StartButton", "/Canvas/NotificationPanel/Continue", "/Canvas/NotificationPanel/Continue", "/Canvas/NotificationPanel/YesToys", "/Canvas/NotificationPanel/YesToysText/ToysLink/Button" })
        {
            UiPointer.Click(game.Object(path), () => game.Frames(1));
        }

        var check = game.Object("/Canvas/GrownUps").GetComponent<GrownUpCheck>()!;
        game.Runtime.GetSystem<EventSystem>()!.Focus(game.Object("/Canvas/GrownUps/Panel/Answer"));
        Pad(game, "Submit");
        var runner = new ScenarioRunner(game.Host);
        runner.Extensions.Add(new OnScreenKeyboardSteps());
        var typed = runner.Run(Scenario.Parse($"steps:\n  - pad-type: {{ text: \"{check.expected.ToString(CultureInfo.InvariantCulture)}\" }}\n"));
        Assert.True(typed.Passed, typed.Message);

        // B back to the answer, down to "Open", A
        Pad(game, "Cancel");
        Pad(game, "PadDown");
        Assert.Equal(game.Object("/Canvas/GrownUps/Panel/Check"), game.Runtime.GetSystem<EventSystem>()!.Selected);
        Pad(game, "Submit");
        Assert.Equal([new Uri("https://toys.school.test/pets")], browser.Opened);
    }
}
