/*
 * Checks text entry in an input field: focus, masking, editing keys, key repeat, filtering, and
 * the caret and selection. Each test builds its own two-field form with FormScene, fetches a field
 * through Field, and feeds it keys, typed text or pointer moves. Input is queued on the runtime,
 * so frames are stepped before a result is read, while values assigned to a field's properties are
 * asserted straight away. Results are read from the field itself, from its label and placeholder,
 * from the draw list, or from the journal that the listeners fill in event order.
 */
using System.Numerics;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;
using static Wondertrail.Platform.Tests.UI.UiFixture;

namespace Wondertrail.Platform.Tests.UI;

public class InputFieldTests
{
    // an e-mail field and a password field, each 300×40 with a label (font 20: 10 px a character) and a placeholder
    private static Harness FormScene(List<string>? journal = null) => Start(s =>
    {
        var canvas = Canvas(s);
        // Both fields start at x 100 and are 40 high, so Email covers y 100 to 140 and Password y
        // 200 to 240; the pointer coordinates in the click test depend on these numbers.
        foreach (var (name, y) in new[] { ("Email", 100f), ("Password", 200f) })
        {
            var go = Panel(canvas, name, 100, y, 300, 40).GameObject;
            var label = Element(go, "Text", 0, 0, 300, 40).AddComponent<Text>();
            label.FontSize = 20;
            label.Wrap = false;
            var hint = Element(go, "Placeholder", 0, 0, 300, 40).AddComponent<Text>();
            hint.Value = name;
            var field = go.AddComponent<InputField>();
            field.TextComponent = label;
            field.Placeholder = hint;
            field.ContentType = name == "Password" ? ContentType.Password : ContentType.Standard;
            // The loop variable is new on each pass, so each listener reports its own field's
            // name. Without a journal the listeners do nothing.
            field.OnValueChanged.AddListener(v => journal?.Add($"{name} changed {v}"));
            field.OnEndEdit.AddListener(v => journal?.Add($"{name} end {v}"));
        }

        // Gives clicks a target outside both fields: it covers x 600 to 700 and y 500 to 600, so a
        // click at (650, 550) lands on it and takes the focus from a field.
        Panel(canvas, "Elsewhere", 600, 500, 100, 100);
    });

    private static InputField Field(Harness game, string name) => game.Object($"/Canvas/{name}").GetComponent<InputField>()!;

    /// <summary>
    /// Modifiers go down before the key so that the frame which sees the key also sees them. The
    /// last frame runs with everything released, so two calls in a row with the same key count as
    /// two presses and not as one long hold.
    /// </summary>
    private static void Press(Harness game, Key key, params Key[] held)
    {
        foreach (var h in held)
        {
            game.Runtime.Input.Press(h);
        }

        game.Runtime.Input.Press(key);
        game.Frames(1);
        game.Runtime.Input.Release(key);
        foreach (var h in held)
        {
            game.Runtime.Input.Release(h);
        }

        game.Frames(1);
    }

    [Fact]
    public void Typing_GoesToTheFocusedField_AndEndsWhenFocusLeaves()
    {
        var journal = new List<string>();
        using var game = FormScene(journal);
        var email = Field(game, "Email");

        // typing with nothing focused goes nowhere
        game.Runtime.Input.Type("lost");
        game.Frames(1);
        Assert.Equal(string.Empty, email.Text);

        // The callback steps one frame whenever the helper needs its input handled. The text
        // arrives one character at a time, which the change count below relies on.
        UiPointer.Type(email.GameObject, "ada@x.org", () => game.Frames(1));
        Assert.True(email.IsFocused);
        Assert.Equal("ada@x.org", email.Text);
        Assert.Equal("ada@x.org", game.Object("/Canvas/Email/Text").GetComponent<Text>()!.Value);
        Assert.False(game.Object("/Canvas/Email/Placeholder").GetComponent<Text>()!.IsDrawn);

        // a click on the password field moves the focus and ends the e-mail edit
        UiPointer.Type(Field(game, "Password").GameObject, "pw", () => game.Frames(1));
        Assert.False(email.IsFocused);
        // Enter ends the password edit and leaves nothing selected; without it the journal would
        // have no "Password end pw" entry.
        Press(game, Key.Enter);
        Assert.Null(Events(game).Selected);

        Assert.Equal(9, journal.Count(j => j.StartsWith("Email changed", StringComparison.Ordinal)));
        Assert.Equal(["Email end ada@x.org", "Password changed p", "Password changed pw", "Password end pw"], journal.Skip(9));
    }

    [Fact]
    public void Password_IsMaskedInTheLabel_AndShownPlainAfterSwitchingTheContentType()
    {
        using var game = FormScene();
        var password = Field(game, "Password");
        var label = game.Object("/Canvas/Password/Text").GetComponent<Text>()!;

        UiPointer.Type(password.GameObject, "s3cret", () => game.Frames(1));
        Assert.Equal("s3cret", password.Text);
        Assert.Equal("******", label.Value);
        // Searches what is really drawn, not just the label's value. Items without text give null,
        // which the comparison with true counts as no match.
        Assert.DoesNotContain(Events(game).DrawList(), d => d.Text?.Lines.Any(l => l.Text.Contains("s3cret", StringComparison.Ordinal)) == true);

        // No frame is stepped after either switch: setting the content type has to rewrite the
        // label at once, while the field's text stays as typed.
        password.ContentType = ContentType.Standard;
        Assert.Equal("s3cret", label.Value);
        password.ContentType = ContentType.Password;
        Assert.Equal("******", label.Value);
    }

    [Fact]
    public void EditingKeys_MoveTheCaret_SelectAndDelete()
    {
        using var game = FormScene();
        var email = Field(game, "Email");
        UiPointer.Type(email.GameObject, "abcdef", () => game.Frames(1));
        Assert.Equal(6, email.CaretPosition);

        // From 6 the caret moves to 4, between d and e, so Backspace takes the d and leaves the
        // caret at 3. Delete then takes the e after the caret without moving it.
        Press(game, Key.Left);
        Press(game, Key.Left);
        Press(game, Key.Backspace);                       // abc|ef
        Assert.Equal(("abcef", 3), (email.Text, email.CaretPosition));
        Press(game, Key.Delete);                          // abc|f
        Press(game, Key.Home);
        Press(game, Key.Right, Key.LeftShift);
        Press(game, Key.Right, Key.LeftShift);      // [ab]cf
        Assert.Equal("ab", email.SelectedText);
        game.Runtime.Input.Type("X");                         // typing replaces the selection
        game.Frames(1);
        Assert.Equal(("Xcf", 1), (email.Text, email.CaretPosition));
        Press(game, Key.End);
        Assert.Equal(3, email.CaretPosition);
        Press(game, Key.A, Key.LeftControl);
        Press(game, Key.Backspace);
        Assert.Equal(string.Empty, email.Text);
        Assert.True(game.Object("/Canvas/Email/Placeholder").GetComponent<Text>()!.IsDrawn);

        // Escape ends the edit and restores the text the field had when it was focused
        Click(game, new Vector2(650, 550));
        // Set while the field has no focus, so that "kept" is the text the next focus remembers.
        // The typing after it changes the field, and Escape has to bring this value back.
        email.Text = "kept";
        UiPointer.Type(email.GameObject, "junk", () => game.Frames(1));
        Press(game, Key.Escape);
        Assert.Equal("kept", email.Text);
        Assert.False(email.IsFocused);
    }

    // held for a time at 60 frames a second: Backspace deletes once, then repeats after the delay; the arrows likewise
    [Theory]
    [InlineData(Key.Backspace, 0.3f, "abcdefghijklmnopqrstuvwxy", 25)]
    [InlineData(Key.Backspace, 1.0f, "abcdefghijkl", 12)]
    [InlineData(Key.Left, 1.0f, "abcdefghijklmnopqrstuvwxyz", 12)]
    public void AHeldEditingKey_RepeatsAfterADelay(Key key, float seconds, string text, int caret)
    {
        // The alphabet has 26 letters. A hold of 0.3 seconds removes one and leaves 25; a full
        // second acts 14 times, the first press and 13 repeats, and leaves 12. Left moves the
        // caret by the same 14 steps but keeps the text.
        using var game = FormScene();
        var email = Field(game, "Email");
        UiPointer.Type(email.GameObject, "abcdefghijklmnopqrstuvwxyz", () => game.Frames(1));

        game.Runtime.Input.Press(key);
        game.Seconds(seconds);
        game.Runtime.Input.Release(key);
        // These frames run after the release, so a repeat that outlived its key would change the
        // result.
        game.Frames(2);

        Assert.Equal((text, caret), (email.Text, email.CaretPosition));
    }

    [Fact]
    public void ARepeat_StopsWithTheKey_AndStartsAgainFromItsDelay()
    {
        using var game = FormScene();
        var email = Field(game, "Email");
        UiPointer.Type(email.GameObject, "abcdefghij", () => game.Frames(1));

        // Two holds of 0.4 seconds take the ten letters down to eight. If the first hold's time
        // were carried over, the second would start with 0.4 seconds already counted and could
        // begin repeating.
        game.Runtime.Input.Press(Key.Backspace);
        game.Seconds(0.4f);
        game.Runtime.Input.Release(Key.Backspace);
        game.Frames(1);
        game.Runtime.Input.Press(Key.Backspace);
        game.Seconds(0.4f);                                // each hold is shorter than the delay: one letter each
        game.Runtime.Input.Release(Key.Backspace);
        game.Frames(1);
        Assert.Equal("abcdefgh", email.Text);

        // a key held while the focus moves to another field does not go on deleting there
        game.Runtime.Input.Press(Key.Backspace);
        game.Seconds(0.6f);
        var password = Field(game, "Password");
        // Backspace is still down while the focus moves and "secret" is typed, and for 0.3 seconds
        // more. All six letters must survive, so the new field may not take over the old hold.
        UiPointer.Type(password.GameObject, "secret", () => game.Frames(1));
        game.Seconds(0.3f);
        game.Runtime.Input.Release(Key.Backspace);
        game.Frames(1);
        Assert.Equal("secret", password.Text);
    }

    [Fact]
    public void CharacterLimitAndContentType_FilterWhatIsTyped()
    {
        using var game = FormScene();
        var email = Field(game, "Email");
        email.CharacterLimit = 4;

        // The limit applies to typing and to assignment alike: both keep the first four characters
        // and drop the rest.
        UiPointer.Type(email.GameObject, "abcdefg", () => game.Frames(1));
        Assert.Equal("abcd", email.Text);
        email.Text = "123456";
        Assert.Equal("1234", email.Text);

        // Zero means no limit, which the five characters of "-1234" confirm. The text is emptied
        // first so that the minus sign is typed at the start, where an integer may have one; the
        // letter, the second minus and the point are dropped. The field is still focused from the
        // typing above.
        email.CharacterLimit = 0;
        email.Text = string.Empty;
        email.ContentType = ContentType.IntegerNumber;
        game.Runtime.Input.Type("-1a2-3.4");
        game.Frames(1);
        Assert.Equal("-1234", email.Text);
    }

    [Fact]
    public void Click_PlacesTheCaretAtTheCharacter_AndTheDrawListShowsIt()
    {
        using var game = FormScene();
        var email = Field(game, "Email");
        email.Text = "hello";

        // the label starts at x 100; characters are 10 px wide: x 131 is nearest the gap after "hel"
        Click(game, new Vector2(131, 120));
        Assert.True(email.IsFocused);
        // The first click gives the field its focus; the caret's place is checked after a second
        // click at the same point.
        Click(game, new Vector2(131, 120));
        Assert.Equal(3, email.CaretPosition);

        var items = Events(game).DrawList();
        // Both fields have a child called "Text", so the parent's name is needed to find just one
        // item.
        var text = items.Single(i => i.Kind == UiDrawKind.Text && i.GameObject.Name == "Text" && i.GameObject.Parent!.Name == "Email");
        var caret = items.Single(i => i.Kind == UiDrawKind.Caret);
        // Later items are drawn over earlier ones, so the caret has to follow its text in the
        // list.
        Assert.True(items.ToList().IndexOf(caret) > items.ToList().IndexOf(text));
        // Three characters of 10 px from x 100 give 130, and a line at size 20 is 24 px high.
        Assert.Equal((130f, 100f), (caret.Rect.X, caret.Rect.Y));
        Assert.Equal(24f, caret.Rect.Height);

        // dragging across the text selects; the selection is drawn behind the text in place of the caret
        Down(game, new Vector2(111, 120));
        // The drag runs from x 111, nearest the gap at index 1, to x 141, nearest the gap at index
        // 4. That selects the three characters "ell", drawn from 110 and 30 px wide.
        MoveTo(game, new Vector2(141, 120));
        Up(game, new Vector2(141, 120));
        Assert.Equal("ell", email.SelectedText);
        items = Events(game).DrawList();
        var selection = items.Single(i => i.Kind == UiDrawKind.Selection);
        Assert.Equal(new UiRect(110, 100, 30, 24), selection.Rect);
        Assert.DoesNotContain(items, i => i.Kind == UiDrawKind.Caret);
    }
}
