/*
 * Checks moving the focus with the keyboard and the pad: reading order, nearest element by
 * direction, the way back, form fields and an open dropdown. Key and Pad feed one press and
 * release through the runtime's input and run frames, after which the tests read the selected
 * object. Keys that the focus uses must not reach the game as steering or jumping, so KeyWatcher
 * and AxisWatcher sit in the scene and record what scripts see in Update. Grid builds the screen
 * shared by the tests that need several neighbours.
 */
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;
using static Wondertrail.Platform.Tests.UI.UiFixture;

namespace Wondertrail.Platform.Tests.UI;

public class FocusNavigationTests
{
    // a 2×2 grid of buttons (A B / C D) with a slider under it, and a panel (hidden) whose Close button is the way back
    private static Harness Grid(List<string> pressed) => Start(s =>
    {
        var canvas = Canvas(s);
        // B is created before A so that the expected reading order can't come from the order of
        // creation.
        foreach (var (name, x, y) in new[] { ("B", 400f, 100f), ("A", 100f, 104f), ("C", 100f, 300f), ("D", 400f, 300f) })
        {
            var b = With<Button>(Panel(canvas, name, x, y, 200, 80).GameObject);
            b.OnClick.AddListener(() => pressed.Add(name));
        }

        canvas.AddComponent<KeyWatcher>();
        var slider = Panel(canvas, "Volume", 100, 500, 500, 40).GameObject;
        With<Slider>(slider, sl => sl.Value = 0.5f);
        var panel = Panel(canvas, "Panel", 0, 0, 1280, 720).GameObject;
        // The panel covers the whole screen, so while it is open Close is the one element the
        // focus can reach. Back makes it the target of Escape and Cancel, and FocusFirst makes it
        // take the focus when it appears.
        var close = With<Button>(Panel(panel, "Close", 500, 300, 200, 80).GameObject, b => { b.Back = true; b.FocusFirst = true; });
        close.OnClick.AddListener(() =>
        {
            pressed.Add("Close");
            panel.SetActive(false);
        });
        // Hidden again after it is built, so the grid starts uncovered and without a focus.
        panel.SetActive(false);
    });

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that pressing the same key again
    /// counts as a new press. Shift goes down before the key, so both are seen in the same frame.
    /// Inside this class the plain name Key means this method in expressions, hence the longer
    /// Input.Key for the enum.
    /// </summary>
    private static void Key(Harness game, Key key, bool shift = false)
    {
        var input = game.Runtime.Input;
        if (shift)
        {
            input.Press(Input.Key.LeftShift);
        }

        input.Press(key);
        game.Frames(1);
        input.Release(key);
        input.Release(Input.Key.LeftShift);
        game.Frames(1);
    }

    /// <summary>
    /// The same two-frame press as Key, for a pad button given by name.
    /// </summary>
    private static void Pad(Harness game, string button)
    {
        game.Runtime.Input.PressButton(button);
        game.Frames(1);
        game.Runtime.Input.ReleaseButton(button);
        game.Frames(1);
    }

    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? Focused(Harness game) => Events(game).Selected?.Name;

    [Fact]
    public void Tab_WalksTheScreenInReadingOrder_AndSkipsWhatIsHiddenOffOrCovered()
    {
        var pressed = new List<string>();
        using var game = Grid(pressed);

        // A sits a few pixels lower than B but in the same row, so the row reads A then B
        Assert.Equal(["A", "B", "C", "D", "Volume"], Events(game).FocusOrder().Select(g => g.Name));
        var seen = new List<string?>();
        // Six presses for five elements, so the last one shows the wrap from Volume back to A.
        for (var i = 0; i < 6; i++)
        {
            Key(game, Input.Key.Tab);
            seen.Add(Focused(game));
        }

        Assert.Equal(["A", "B", "C", "D", "Volume", "A"], seen);
        Key(game, Input.Key.Tab, shift: true);
        // Going backwards from A wraps the other way, to the last element.
        Assert.Equal("Volume", Focused(game));

        game.Object("/Canvas/B").GetComponent<Button>()!.Interactable = false;
        game.Object("/Canvas/C").SetActive(false);
        Assert.Equal(["A", "D", "Volume"], Events(game).FocusOrder().Select(g => g.Name));

        // an open panel over everything leaves only its own button
        game.Object("/Canvas/Panel").SetActive(true);
        Assert.Equal(["Close"], Events(game).FocusOrder().Select(g => g.Name));
    }

    [Fact]
    public void ArrowsAndPad_MoveToTheNearestElementThatWay_ASliderTakesLeftAndRight_AndEnterSpaceAPress()
    {
        var pressed = new List<string>();
        using var game = Grid(pressed);
        // The first Tab puts the focus on A, which is where the path of arrows starts.
        Key(game, Input.Key.Tab);

        var path = new List<string?>();
        foreach (var key in new[] { Input.Key.Right, Input.Key.Down, Input.Key.Left, Input.Key.Up, Input.Key.Up })
        {
            Key(game, key);
            path.Add(Focused(game));
        }

        // nothing above A: the focus stays
        Assert.Equal(["B", "D", "C", "A", "A"], path);

        // Enter presses A, Space presses B after the step right, and the pad presses D after the
        // step down, so each way of pressing leaves one entry.
        Key(game, Input.Key.Enter);
        Key(game, Input.Key.Right);
        Key(game, Input.Key.Space);
        Pad(game, "PadDown");
        Pad(game, "Submit");
        Assert.Equal(["A", "B", "D"], pressed);

        // the slider: Left and Right change its value by a tenth, Up leaves it
        Pad(game, "PadDown");
        Assert.Equal("Volume", Focused(game));
        var slider = game.Object("/Canvas/Volume").GetComponent<Slider>()!;
        Key(game, Input.Key.Right);
        Key(game, Input.Key.Right);
        // Starts at 0.5 and goes up by 0.1 for each press, and the focus stays on the slider
        // because Right is used up as a change of value.
        Assert.Equal(0.7f, slider.Value, 3);
        Pad(game, "PadLeft");
        Assert.Equal(0.6f, slider.Value, 3);
        Key(game, Input.Key.Up);
        // The slider's centre is at x 350, with C at 200 and D at 500 equally far from it; C is
        // the one expected.
        Assert.Equal("C", Focused(game));

        // an explicit way down from C wins over the nearest one
        game.Object("/Canvas/C").GetComponent<Button>()!.NavigateDown = game.Object("/Canvas/B");
        // Without the link, Down from C would lead to Volume, the element below it.
        Key(game, Input.Key.Down);
        Assert.Equal("B", Focused(game));
    }

    [Fact]
    public void KeysTheFocusUses_DoNotSteerOrJump_UntilEscapeLetsGoAndGoesOnToTheScripts()
    {
        var pressed = new List<string>();
        using var game = Grid(pressed);
        var input = game.Runtime.Input;

        // nothing focused: the arrows and the pad steer
        input.Press(Input.Key.Right);
        input.PressButton("PadUp");
        game.Frames(1);
        Assert.Equal((1f, 1f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical")));
        input.Release(Input.Key.Right);
        input.ReleaseButton("PadUp");
        // A frame with everything released, so that no held input carries over into the part with
        // a focus.
        game.Frames(1);

        Key(game, Input.Key.Tab);
        input.Press(Input.Key.Left);
        // W steers but is not a key the focus uses, so the vertical axis still reads 1 while Left
        // is held back from the horizontal one.
        input.Press(Input.Key.W);
        game.Frames(1);
        Assert.Equal((0f, 1f), (input.GetAxis("Horizontal"), input.GetAxis("Vertical")));
        input.Release(Input.Key.Left);
        input.Release(Input.Key.W);
        game.Frames(1);

        // the Space that presses the focused button is not a jump; with nothing focused it is
        var scripts = game.Object("/Canvas").GetComponent<KeyWatcher>()!;
        Key(game, Input.Key.Space);
        Assert.Equal(["A"], pressed);
        // Seen stays empty because the key was spent on the button before the scripts' Update
        // could read it as Jump.
        Assert.Empty(scripts.Seen);

        // Escape with no way back on screen lets go of the focus and goes on to the scripts (to pause or leave)
        Key(game, Input.Key.Escape);
        Assert.Null(Events(game).Selected);
        Assert.Equal(["Escape"], scripts.Seen);
        Key(game, Input.Key.Space);
        Assert.Equal(["Escape", "Jump"], scripts.Seen);
        // With the focus gone the arrows belong to the game again.
        input.Press(Input.Key.Right);
        game.Frames(1);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void WhereAPetWalks_AnArrowWithNothingThatWay_LetsGoOfTheFocusAndSteers()
    {
        using var game = Start(s =>
        {
            // The Player tag marks a scene where something walks. Grid has no such object, and
            // there Up with nothing above leaves the focus on A.
            s.Create("Pet").Tag = "Player";
            var canvas = Canvas(s);
            canvas.AddComponent<AxisWatcher>();
            With<Button>(Panel(canvas, "Next", 900, 100, 200, 80).GameObject, b => b.FocusFirst = true);
        });
        var steered = game.Object("/Canvas").GetComponent<AxisWatcher>()!;
        Assert.Equal("Next", Focused(game));

        // Up finds nothing above the lone button: the pet walks in that very frame and the focus is gone
        Key(game, Input.Key.Up);
        Assert.Null(Events(game).Selected);
        // One entry of 1 is enough: the frames without the key add other values, and the press
        // that let go of the focus must itself have reached the scripts.
        Assert.Contains(1f, steered.Vertical);

        // paused, the same arrow keeps the focus where it is
        Key(game, Input.Key.Tab);
        game.Runtime.Time.TimeScale = 0f;
        Key(game, Input.Key.Up);
        Assert.Equal("Next", Focused(game));
    }

    [Fact]
    public void AMainActionTakesTheFocusWhenItComesIntoView_AndEscapeOrBPressTheWayBack()
    {
        var pressed = new List<string>();
        using var game = Grid(pressed);
        var panel = game.Object("/Canvas/Panel");

        panel.SetActive(true);
        game.Frames(1);
        Assert.Equal("Close", Focused(game));
        // No key was pressed, yet a focus taken on appearing counts as coming from the keys, so
        // the ring is shown for it.
        Assert.True(Events(game).FocusFromKeys);
        Key(game, Input.Key.Escape);
        Assert.Equal(["Close"], pressed);
        // Escape pressed Close, whose listener hides the panel, so the next part can show it again
        // and repeat the step with the pad.
        Assert.False(panel.ActiveSelf);

        panel.SetActive(true);
        game.Frames(1);
        Pad(game, "Cancel");
        Assert.Equal(["Close", "Close"], pressed);

        // the focus ring is drawn around the focused element, last
        panel.SetActive(true);
        game.Frames(1);
        var ring = Events(game).DrawList()[^1];
        Assert.Equal(UiDrawKind.FocusRing, ring.Kind);
        Assert.Equal("Close", ring.GameObject.Name);
        // The ring goes around the element and not on its edge, so it must be wider than the
        // button.
        Assert.True(ring.Rect.Width > game.Object("/Canvas/Panel/Close").GetComponent<RectTransform>()!.ScreenRect.Width);

        // a pointer press takes the ring away
        Key(game, Input.Key.Escape);
        Key(game, Input.Key.Tab);
        Assert.Contains(Events(game).DrawList(), i => i.Kind == UiDrawKind.FocusRing);
        Click(game, game.Object("/Canvas/B"));
        Assert.DoesNotContain(Events(game).DrawList(), i => i.Kind == UiDrawKind.FocusRing);
    }

    [Fact]
    public void FormFields_TabMovesTheTyping_EnterPressesTheSubmitButton_NumberKeysPressTheAnswers()
    {
        var signIns = new List<string>();
        var answers = new List<int>();
        // Assigned while the scene is built; the listeners and checks below use them afterwards.
        InputField email = null!, password = null!;
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            InputField Field(string name, float y)
            {
                var go = Panel(canvas, name, 100, y, 400, 60).GameObject;
                var text = Element(go, "Text", 0, 0, 400, 60).AddComponent<Text>();
                // Keeps the label out of the hit test, so a pointer reaches the field itself.
                text.RaycastTarget = false;
                return With<InputField>(go, f => f.TextComponent = text);
            }

            email = Field("Email", 100);
            email.FocusFirst = true;
            password = Field("Password", 200);
            var signIn = With<Button>(Panel(canvas, "SignIn", 100, 300, 300, 80).GameObject);
            // Reads both fields when the button is pressed, so the entry holds what was typed by
            // then.
            signIn.OnClick.AddListener(() => signIns.Add($"{email.Text}/{password.Text}"));
            email.SubmitButton = signIn;
            password.SubmitButton = signIn;
            for (var i = 1; i <= 2; i++)
            {
                // A copy for each turn, because the loop variable is shared: listeners that
                // captured i would all add 3.
                var n = i;
                var answer = With<Button>(Panel(canvas, $"Answer{i}", 600, 300 + (100 * i), 300, 80).GameObject, b => b.Choice = true);
                answer.OnClick.AddListener(() => answers.Add(n));
            }
        });
        var input = game.Runtime.Input;

        // the form starts in its first field
        Assert.Equal("Email", Focused(game));
        input.Type("kid@school.org");
        game.Frames(1);
        // A digit arrives as a key press and as a typed character together, so the answer buttons
        // have their chance to take it and must leave it to the field.
        input.Press(Input.Key.Digit1);
        input.Type("1");
        game.Frames(1);
        input.Release(Input.Key.Digit1);
        Key(game, Input.Key.Tab);
        Assert.Equal("Password", Focused(game));
        input.Type("secret");
        game.Frames(1);
        Key(game, Input.Key.Enter);

        // a digit typed in a field is text, not an answer
        Assert.Equal(["kid@school.org1/secret"], signIns);
        Assert.Empty(answers);

        // Lets go of the password field; from here on the digits press the answer buttons, 2
        // before 1 to show that the number chooses and not the order.
        Key(game, Input.Key.Escape);
        Key(game, Input.Key.Digit2);
        Key(game, Input.Key.Digit1);
        Assert.Equal([2, 1], answers);
    }

    [Fact]
    public void Dropdown_OpensWithEnter_PicksWithTheArrows_AndEscapeClosesIt()
    {
        Dropdown dropdown = null!;
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            var go = Panel(canvas, "Grade", 100, 100, 300, 60).GameObject;
            var caption = Element(go, "Label", 0, 0, 300, 60).AddComponent<Text>();
            dropdown = With<Dropdown>(go, d =>
            {
                d.CaptionText = caption;
                d.AddOptions(["1", "2", "3"]);
                d.FocusFirst = true;
            });
        });

        Key(game, Input.Key.Enter);
        Assert.True(dropdown.IsExpanded);
        // Opening moves the focus into the list, onto the item for the current value, which is 0
        // at the start.
        Assert.StartsWith("Item 0", Focused(game));
        Key(game, Input.Key.Down);
        Key(game, Input.Key.Down);
        Key(game, Input.Key.Enter);
        // Two steps down from item 0 reach item 2; picking it closes the list and gives the focus
        // back to the dropdown.
        Assert.Equal((2, false, "Grade"), (dropdown.Value, dropdown.IsExpanded, Focused(game)));

        Key(game, Input.Key.Enter);
        // Moves the focus off the picked item, so the unchanged value of 2 shows that Escape drops
        // the move instead of picking.
        Key(game, Input.Key.Up);
        Key(game, Input.Key.Escape);
        Assert.Equal((2, false, "Grade"), (dropdown.Value, dropdown.IsExpanded, Focused(game)));
    }
}

/// <summary>Records the presses the scene's scripts see in their Update.</summary>
internal sealed class KeyWatcher : Behaviour
{
    public List<string> Seen { get; } = [];

    protected internal override void Update()
    {
        if (Runtime.Input.GetKeyDown(Input.Key.Escape))
        {
            Seen.Add("Escape");
        }

        // Down and held are both tested but add one entry for a frame between them, and since Key
        // holds for a single frame, one press leaves one Jump.
        if (Runtime.Input.GetButtonDown("Jump") || Runtime.Input.GetButton("Jump"))
        {
            Seen.Add("Jump");
        }
    }
}

/// <summary>Records the vertical axis the scene's scripts read in their Update.</summary>
internal sealed class AxisWatcher : Behaviour
{
    /// <summary>
    /// Gets one entry for each Update, including frames in which the axis is at rest.
    /// </summary>
    public List<float> Vertical { get; } = [];

    protected internal override void Update() => Vertical.Add(Runtime.Input.GetAxis("Vertical"));
}
