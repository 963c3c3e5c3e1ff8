using System.Numerics;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;
using static Wondertrail.Platform.Tests.UI.UiFixture;

namespace Wondertrail.Platform.Tests.UI;

public class OnScreenKeyboardTests
{
    // a sign-in form (an e-mail field, a password field, a button both submit to, a button beside it) and the keyboard
    private static Harness Form(List<string> pressed) => Start(s =>
    {
        var canvas = Canvas(s);
        var signIn = With<Button>(Panel(canvas, "SignIn", 500, 400, 280, 80).GameObject);
        signIn.OnClick.AddListener(() => pressed.Add("SignIn"));
        Element(signIn.GameObject, "Label", 0, 0, 280, 80).AddComponent<Text>().Value = "Sign in";
        With<Button>(Panel(canvas, "Help", 900, 400, 200, 80).GameObject).OnClick.AddListener(() => pressed.Add("Help"));
        foreach (var (name, y, type) in new[] { ("Email", 100f, ContentType.Standard), ("Password", 250f, ContentType.Password) })
        {
            var go = Panel(canvas, name, 380, y, 520, 64).GameObject;
            var field = go.AddComponent<InputField>();
            field.TextComponent = Element(go, "Text", 0, 0, 520, 64).AddComponent<Text>();
            field.ContentType = type;
            field.SubmitButton = signIn;
        }

        var root = Canvas(s, "Keyboard", sortOrder: 60);
        root.GetComponent<RectTransform>()!.Stretch();
        var backdrop = Panel(root, "Backdrop", 0, 0, 1280, 720).GameObject;
        var card = Element(backdrop, "Card", 48, 248, 1184, 460);
        card.AddComponent<Image>();
        var preview = Element(Element(card, "Preview", 20, 20, 1144, 60), "Text", 0, 0, 1144, 60).AddComponent<Text>();
        var keyboard = root.AddComponent<OnScreenKeyboard>();
        keyboard.Backdrop = backdrop;
        keyboard.Panel = card;
        keyboard.Preview = preview;
    });

    private static void Pad(Harness game, string button)
    {
        game.Runtime.Input.PressButton(button);
        game.Frames(1);
        game.Runtime.Input.ReleaseButton(button);
        game.Frames(1);
    }

    private static void Key(Harness game, Key key)
    {
        game.Runtime.Input.Press(key);
        game.Frames(1);
        game.Runtime.Input.Release(key);
        game.Frames(1);
    }

    // types on the open keyboard with the direction pad and A only, through the scenario step the shipped paths use
    private static void PadType(Harness game, string text)
    {
        var runner = new ScenarioRunner(game.Host);
        runner.Extensions.Add(new OnScreenKeyboardSteps());
        var result = runner.Run(Scenario.Parse($"steps:\n  - pad-type: {{ text: \"{text}\" }}\n"));
        Assert.True(result.Passed, result.Message);
    }

    private static OnScreenKeyboard Keyboard(Harness game) => game.Object("/Keyboard").GetComponent<OnScreenKeyboard>()!;

    private static InputField Field(Harness game, string name) => game.Object("/Canvas/" + name).GetComponent<InputField>()!;

    private static GameObject? Focused(Harness game) => Events(game).Selected;

    [Fact]
    public void PadAlone_TypesBothFields_WithCapitalsAndSymbols_BGivesTheFocusBack_AndYPressesTheFormButton()
    {
        var pressed = new List<string>();
        using var game = Form(pressed);
        var keyboard = Keyboard(game);

        // the shoulder button reaches the e-mail field; A there opens the keyboard (and presses nothing)
        Pad(game, "FocusNext");
        Assert.Equal(game.Object("/Canvas/Email"), Focused(game));
        Pad(game, "Submit");
        Assert.True(keyboard.IsOpen);
        Assert.True(game.Shown("/Keyboard/Backdrop"));
        Assert.Equal("q", Focused(game)!.GetComponent<OnScreenKey>()!.Character.ToString());
        Assert.Empty(pressed);

        // Shift brings the capitals and the symbols key the rest; the preview shows the text with its caret
        PadType(game, "Ada.Lee+1@school.test");
        Assert.Equal("Ada.Lee+1@school.test", Field(game, "Email").Text);
        Assert.Equal("Ada.Lee+1@school.test|", keyboard.Preview!.Value);
        Assert.Equal(OnScreenKeyboard.ShiftState.Off, keyboard.Shift);

        // B closes it: the focus is back in the field, which takes typing from the keys again
        Pad(game, "Cancel");
        Assert.False(keyboard.IsOpen);
        Assert.False(game.Shown("/Keyboard/Backdrop"));
        Assert.Equal(game.Object("/Canvas/Email"), Focused(game));
        Assert.True(Field(game, "Email").IsFocused);

        // down to the password: the preview shows what the field shows; X deletes; Y closes and presses "Sign in"
        Pad(game, "PadDown");
        Assert.Equal(game.Object("/Canvas/Password"), Focused(game));
        Pad(game, "Submit");
        PadType(game, "Ok 2x");
        Pad(game, OnScreenKeyboard.EraseButton);
        Assert.Equal("Ok 2", Field(game, "Password").Text);
        Assert.Equal("****|", keyboard.Preview!.Value);
        Pad(game, OnScreenKeyboard.SubmitFormButton);
        Assert.Equal(["SignIn"], pressed);
        Assert.False(keyboard.IsOpen);
        Assert.Equal(game.Object("/Canvas/Password"), Focused(game));
        Assert.Equal("Ok 2", Field(game, "Password").Text);

        // Y in a field with the keyboard shut presses the form's button too; A on a button still presses it
        Pad(game, OnScreenKeyboard.SubmitFormButton);
        Assert.Equal(["SignIn", "SignIn"], pressed);
        Events(game).Focus(game.Object("/Canvas/Help"));
        Pad(game, "Submit");
        Assert.Equal(["SignIn", "SignIn", "Help"], pressed);
        Assert.False(keyboard.IsOpen);
    }

    [Fact]
    public void TheDirectionPad_WrapsRoundTheEdges_AndNeverLeavesTheKeys_ShiftLocksAndDoneAndTheFormKeyWork()
    {
        var pressed = new List<string>();
        using var game = Form(pressed);
        var keyboard = Keyboard(game);
        Events(game).Focus(game.Object("/Canvas/Email"));
        Pad(game, "Submit");

        // from q: left wraps to the row's last key, up to the digits and up again round to the bottom row
        var path = new List<string>();
        foreach (var button in new[] { "PadLeft", "PadRight", "PadUp", "PadUp", "PadUp", "PadDown", "PadDown" })
        {
            Pad(game, button);
            path.Add(Focused(game)!.GetComponent<OnScreenKey>()!.Label!.Value);
        }

        Assert.Equal([".", "q", "1", "#+=", "Shift", "#+=", "1"], path);

        // Tab and the shoulder buttons stay on the keys too: the dimmed form behind takes no focus
        for (var i = 0; i < keyboard.Keys.Count + 2; i++)
        {
            Pad(game, "FocusNext");
            Assert.NotNull(Focused(game)!.GetComponent<OnScreenKey>());
        }

        // Shift twice locks capitals, a third time lets go; the keys say so in words as well as in colour
        var shift = keyboard.KeyOf(OnScreenKeyKind.Shift);
        var q = keyboard.Keys.First(k => k.Name == "Row1Key0");
        var states = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            shift.Press();
            game.Frames(1);
            states.Add($"{shift.Label!.Value} {q.Label!.Value}");
        }

        Assert.Equal(["SHIFT Q", "CAPS Q", "Shift q"], states);

        // a click on a key types; one Shift makes one capital; the form's own key carries the form button's
        // caption and presses it
        shift.Press();
        Click(game, q.GameObject);
        Assert.Equal(("Shift", "q"), (shift.Label!.Value, q.Label!.Value));
        Click(game, q.GameObject);
        Click(game, keyboard.Keys.First(k => k.Name == "Row0Key3").GameObject);
        Assert.Equal("Qq4", Field(game, "Email").Text);
        var submit = keyboard.KeyOf(OnScreenKeyKind.Submit);
        Assert.Equal("Sign in", submit.Label!.Value);
        Click(game, submit.GameObject);
        Assert.Equal(["SignIn"], pressed);
        Assert.Equal(game.Object("/Canvas/Email"), Focused(game));

        // opened again, Enter on Done closes it; a click on the dim around the card closes it as well
        Pad(game, "Submit");
        Events(game).Focus(keyboard.KeyOf(OnScreenKeyKind.Done).GameObject);
        Key(game, Input.Key.Enter);
        Assert.False(keyboard.IsOpen);
        Assert.Equal(game.Object("/Canvas/Email"), Focused(game));
        Pad(game, "Submit");
        Click(game, new Vector2(640, 60));
        Assert.False(keyboard.IsOpen);
        Assert.Equal(game.Object("/Canvas/Email"), Focused(game));
        Assert.Equal("Qq4", Field(game, "Email").Text);
    }

    [Fact]
    public void TheKeysPath_IsUnchanged_TypingAndEnterInAFieldSubmit_AndTypingTakesOverFromTheOpenKeyboard()
    {
        var pressed = new List<string>();
        using var game = Form(pressed);
        Key(game, Input.Key.Tab);
        game.Runtime.Input.Type("ada@school.test");
        game.Frames(1);
        Key(game, Input.Key.Tab);
        game.Runtime.Input.Type("pw");
        game.Frames(1);
        Key(game, Input.Key.Enter);

        Assert.Equal(("ada@school.test", "pw"), (Field(game, "Email").Text, Field(game, "Password").Text));
        Assert.Equal(["SignIn"], pressed);
        Assert.False(Keyboard(game).IsOpen);

        // letters typed on the keys while the on-screen keyboard is open close it and land in the field
        Pad(game, "Submit");
        Assert.True(Keyboard(game).IsOpen);
        game.Runtime.Input.Type("x");
        game.Frames(1);
        Assert.False(Keyboard(game).IsOpen);
        Assert.Equal("pwx", Field(game, "Password").Text);
        Assert.True(Field(game, "Password").IsFocused);
    }
}
