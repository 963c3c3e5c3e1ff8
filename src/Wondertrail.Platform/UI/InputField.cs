using Wondertrail.Platform.Input;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType
{
    /// <summary>Any printable character, shown as typed.</summary>
    Standard,

    /// <summary>Any printable character, shown masked by <see cref="InputField.AsteriskChar"/>.</summary>
    Password,

    /// <summary>Digits with an optional leading minus.</summary>
    IntegerNumber,

    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    DecimalNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Characters allowed in an e-mail address (no spaces).</summary>
    EmailAddress,
}

/// <summary>
/// A one-line text input. A press on it focuses it (it becomes the event system's selected object) and puts the
/// caret at the pressed character; while focused it takes the frame's typed text and the editing keys: Backspace,
/// Delete, Left, Right, Home, End (Shift extends the selection, Ctrl+A selects all), Enter ends the edit and
/// Escape ends it and restores the text it had when focused. Losing focus raises <see cref="OnEndEdit"/>.
/// Its <see cref="TextComponent"/> shows the text (masked for passwords); its <see cref="Placeholder"/> is drawn
/// only while the text is empty.
/// </summary>
public class InputField : Selectable, IDragHandler
{
    private string text = string.Empty;
    private string textAtFocus = string.Empty;
    private ContentType contentType;
    private int anchor;
    private int focus;

    // the editing key held down and when it next repeats, on the unscaled clock
    private Key? repeating;
    private double repeatAt;

    /// <summary>The text. Setting it cuts it to <see cref="CharacterLimit"/> and raises <see cref="OnValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>What the field accepts and whether it masks.</summary>
    public ContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            ForceLabelUpdate();
        }
    }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The character shown for each one of a password.</summary>
    public char AsteriskChar { get; set; } = '*';

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The graphic shown while the text is empty (a hint such as "e-mail").</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>The caret's colour.</summary>
    public Color CaretColor { get; set; } = Color.FromBytes(50, 50, 50);

    /// <summary>The selection highlight's colour.</summary>
    public Color SelectionColor { get; set; } = Color.FromBytes(168, 206, 255, 192);

    /// <summary>Raised with the text after each change.</summary>
    public SceneEvent<string> OnValueChanged { get; set; } = new();

    /// <summary>The form's button that Enter presses while the field takes typing (a sign-in form's "Sign in").</summary>
    public Button? SubmitButton { get; set; }

    /// <summary>Raised with the text when the field loses focus (Enter, Escape, a press elsewhere).</summary>
    public SceneEvent<string> OnEndEdit { get; set; } = new();

    /// <summary>True while the field takes typing.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret's position (0 is before the first character). Setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => focus;
        set
        {
            focus = Math.Clamp(value, 0, text.Length);
            anchor = focus;
        }
    }

    /// <summary>The end of the selection that stays when Shift moves the caret.</summary>
    public int SelectionAnchor => anchor;

    /// <summary>The start of the selected range.</summary>
    public int SelectionStart => Math.Min(anchor, focus);

    /// <summary>The end (exclusive) of the selected range.</summary>
    public int SelectionEnd => Math.Max(anchor, focus);

    /// <summary>True when characters are selected.</summary>
    public bool HasSelection => anchor != focus;

    /// <summary>The selected characters.</summary>
    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>The text as shown: masked for <see cref="ContentType.Password"/>.</summary>
    public string DisplayText => contentType == ContentType.Password ? new string(AsteriskChar, text.Length) : text;

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Selects from <paramref name="anchorIndex"/> to <paramref name="caretIndex"/> (the caret ends at the second).</summary>
    public void Select(int anchorIndex, int caretIndex)
    {
        anchor = Math.Clamp(anchorIndex, 0, text.Length);
        focus = Math.Clamp(caretIndex, 0, text.Length);
    }

    /// <summary>Focuses the field, as a press on it would.</summary>
    public void ActivateInputField()
    {
        if (Events is { } events && events.Selected != GameObject)
        {
            events.SetSelected(GameObject);
        }
        else if (!IsFocused)
        {
            OnSelect();
        }
    }

    /// <summary>Ends editing and drops the focus.</summary>
    public void DeactivateInputField()
    {
        if (Events is { } events && events.Selected == GameObject)
        {
            events.SetSelected(null);
        }
        else if (IsFocused)
        {
            OnDeselect();
        }
    }

    /// <summary>Writes the shown text into the label at once (after a change of content type) and shows or hides the placeholder.</summary>
    public void ForceLabelUpdate()
    {
        if (TextComponent is not null)
        {
            TextComponent.Value = DisplayText;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = text.Length == 0;
        }
    }

    /// <inheritdoc />
    public override void OnSelect()
    {
        base.OnSelect();
        if (!Interactable || IsFocused)
        {
            return;
        }

        IsFocused = true;
        repeating = null;
        textAtFocus = text;
        CaretPosition = text.Length;
    }

    /// <inheritdoc />
    public override void OnDeselect()
    {
        base.OnDeselect();
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        anchor = focus;
        OnEndEdit.Invoke(text, GameObject.Scene?.Runtime);
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsFocused && IndexAt(eventData) is { } i)
        {
            CaretPosition = i;
        }
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (IsFocused && IndexAt(eventData) is { } i)
        {
            focus = i;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        ForceLabelUpdate();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        base.OnDisable();
        IsFocused = false;
    }

    /// <summary>How long an editing key (Backspace, Delete, the arrows) is held before it repeats, in seconds.</summary>
    public const float RepeatDelay = 0.5f;

    /// <summary>How often a held editing key repeats once it has started, in seconds.</summary>
    public const float RepeatInterval = 1f / 25f;

    /// <summary>
    /// Applies this frame's typing and editing keys; the event system calls it for the focused field with the unscaled
    /// time. Backspace, Delete and the arrows held down repeat, as in any text box: after <see cref="RepeatDelay"/>,
    /// once every <see cref="RepeatInterval"/> (at most once a frame).
    /// </summary>
    internal void ProcessKeyboard(InputState input, double now)
    {
        foreach (var c in input.TypedText)
        {
            Insert(c);
        }

        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var ctrl = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (ctrl && input.GetKeyDown(Key.A))
        {
            Select(0, text.Length);
        }

        if (Edits(input, Key.Backspace, now))
        {
            DeleteBack();
        }

        if (Edits(input, Key.Delete, now))
        {
            DeleteForward();
        }

        if (Edits(input, Key.Left, now))
        {
            Move(HasSelection && !shift ? SelectionStart : focus - 1, shift);
        }

        if (Edits(input, Key.Right, now))
        {
            Move(HasSelection && !shift ? SelectionEnd : focus + 1, shift);
        }

        if (input.GetKeyDown(Key.Home))
        {
            Move(0, shift);
        }

        if (input.GetKeyDown(Key.End))
        {
            Move(text.Length, shift);
        }

        if (input.GetKeyDown(Key.Escape))
        {
            SetText(textAtFocus, notify: true);
            DeactivateInputField();
        }
        else if (input.GetKeyDown(Key.Enter))
        {
            input.Consume(Key.Enter);
            if (SubmitButton is { } submit)
            {
                submit.Press();
            }
            else
            {
                DeactivateInputField();
            }
        }
    }

    /// <summary>
    /// Types one character at the caret (over the selection) as the keyboard would, by the field's rules for its
    /// content type and limit; an on-screen keyboard's keys come here. False when the field did not take it.
    /// </summary>
    public bool TypeCharacter(char c)
    {
        var before = text;
        Insert(c);
        return text != before;
    }

    /// <summary>Deletes the selection or the character before the caret, as Backspace does.</summary>
    public void Backspace() => DeleteBack();

    // a press, or a repeat of the editing key held down since an earlier frame
    private bool Edits(InputState input, Key key, double now)
    {
        if (input.GetKeyDown(key))
        {
            repeating = key;
            repeatAt = now + RepeatDelay;
            return true;
        }

        if (repeating != key)
        {
            return false;
        }

        if (!input.GetKey(key))
        {
            repeating = null;
            return false;
        }

        if (now < repeatAt)
        {
            return false;
        }

        // after a stall the key goes on from now rather than catching up with a burst
        repeatAt = Math.Max(repeatAt + RepeatInterval, now);
        return true;
    }

    private int? IndexAt(PointerEventData e) => TextComponent is { } label ? label.Layout(DisplayText).IndexAt(e.Position + new System.Numerics.Vector2(ScrollOffset, 0)) : null;

    /// <summary>
    /// How far the drawn text has slid left to keep the caret in view (screen pixels; 0 while it fits), set when
    /// the draw list is built, so a pointer press lands on the letter drawn under it.
    /// </summary>
    public float ScrollOffset { get; internal set; }

    private void Move(int to, bool extend)
    {
        focus = Math.Clamp(to, 0, text.Length);
        if (!extend)
        {
            anchor = focus;
        }
    }

    private void Insert(char c)
    {
        if (char.IsControl(c) || !Accepts(c))
        {
            return;
        }

        var kept = text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        if (CharacterLimit > 0 && kept.Length >= CharacterLimit)
        {
            return;
        }

        var at = SelectionStart;
        Replace(kept.Insert(at, c.ToString()), at + 1);
    }

    private void DeleteBack()
    {
        if (HasSelection)
        {
            Replace(text.Remove(SelectionStart, SelectionEnd - SelectionStart), SelectionStart);
        }
        else if (focus > 0)
        {
            Replace(text.Remove(focus - 1, 1), focus - 1);
        }
    }

    private void DeleteForward()
    {
        if (HasSelection)
        {
            Replace(text.Remove(SelectionStart, SelectionEnd - SelectionStart), SelectionStart);
        }
        else if (focus < text.Length)
        {
            Replace(text.Remove(focus, 1), focus);
        }
    }

    private void Replace(string newText, int caret)
    {
        SetText(newText, notify: true);
        CaretPosition = caret;
    }

    private bool Accepts(char c)
    {
        var at = SelectionStart;
        var rest = text.Remove(at, SelectionEnd - at);
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !rest.StartsWith('-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !rest.StartsWith('-')) || (c == '.' && !rest.Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            ContentType.EmailAddress => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.@".Contains(c),
            _ => true,
        };
    }

    private void SetText(string value, bool notify)
    {
        value ??= string.Empty;
        value = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        var changed = value != text;
        text = value;
        anchor = Math.Min(anchor, text.Length);
        focus = Math.Min(focus, text.Length);
        ForceLabelUpdate();
        if (changed && notify)
        {
            OnValueChanged.Invoke(text, GameObject.Scene?.Runtime);
        }
    }
}
