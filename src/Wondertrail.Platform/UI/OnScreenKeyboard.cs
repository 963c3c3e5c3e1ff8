using System.Numerics;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// A keyboard on the screen for a gamepad (or anyone without keys) to type into the screen's text fields. While a
/// field has the focus the gamepad's A (the named button "Submit" from a pad) opens it over a dimmed screen: a line
/// at its top shows what the field holds (dots for a password) with the caret, and under it rows of keys: digits,
/// letters, the symbols of e-mail addresses and passwords (more behind the symbols key), Shift, Delete, Space, Done
/// and the form's own button. The keys are buttons: the direction pad, the arrows and Tab move between them (the
/// edges wrap round), A, Enter or a click presses one, B or Escape (Done) closes the keyboard and gives the focus
/// back to the field, X ("Erase") deletes and Y ("SubmitForm") presses the form's button as Enter in the field does;
/// Y does that too while the field has the focus and the keyboard is shut. A click on the dimmed screen closes it,
/// and so do letters typed on a real keyboard, which go into the field.
/// The keys are built when the component wakes, under <see cref="Panel"/>, in the colours the scene gives.
/// Runs on the main thread, in <c>Update</c>, after the event system has handled the frame's input.
/// </summary>
public sealed class OnScreenKeyboard : Behaviour, IPointerClickHandler
{
    /// <summary>The gamepad button (Y) that presses the form's button.</summary>
    public const string SubmitFormButton = "SubmitForm";

    /// <summary>The gamepad button (X) that deletes the character before the caret.</summary>
    public const string EraseButton = "Erase";

    /// <summary>Width of one key in reference units; wide keys take several.</summary>
    public const float KeyWidth = 88f;

    /// <summary>Height of a key in reference units.</summary>
    public const float KeyHeight = 64f;

    private const float Gap = 8f;
    private const float Padding = 20f;
    private const float PreviewHeight = 60f;
    private const int Columns = 12;

    // the keys of each row: a character slot ('\0' hides the key on that page) or a wide key of its own
    private static readonly string[] LetterRows = ["1234567890", "qwertyuiop@.", "asdfghjkl-_'", "zxcvbnm,!?"];
    private static readonly string[] SymbolRows = ["1234567890", "!#$%&*+=?/~^", "()[]{}<>:;\"'", "\\|`,.-_@\0\0"];

    private static readonly Dictionary<char, string> Spoken = new()
    {
        ['@'] = "at sign",
        ['.'] = "dot",
        ['-'] = "dash",
        ['_'] = "underscore",
        ['\''] = "apostrophe",
        [','] = "comma",
        ['!'] = "exclamation mark",
        ['?'] = "question mark",
        ['#'] = "hash",
        ['$'] = "dollar",
        ['%'] = "percent",
        ['&'] = "and sign",
        ['*'] = "star",
        ['+'] = "plus",
        ['='] = "equals",
        ['/'] = "slash",
        ['~'] = "tilde",
        ['^'] = "caret",
        ['('] = "open bracket",
        [')'] = "close bracket",
        ['['] = "open square bracket",
        [']'] = "close square bracket",
        ['{'] = "open curly bracket",
        ['}'] = "close curly bracket",
        ['<'] = "less than",
        ['>'] = "greater than",
        [':'] = "colon",
        [';'] = "semicolon",
        ['"'] = "quotation mark",
        ['\\'] = "backslash",
        ['|'] = "vertical bar",
        ['`'] = "backtick",
    };

    private readonly List<List<OnScreenKey>> rows = [];
    private readonly List<OnScreenKey> keys = [];
    private EventSystem? events;

    /// <summary>How Shift stands.</summary>
    public enum ShiftState
    {
        /// <summary>Small letters.</summary>
        Off,

        /// <summary>The next letter is a capital.</summary>
        Once,

        /// <summary>Capitals until Shift is pressed again.</summary>
        Locked,
    }

    /// <summary>The screen-wide dim shown while the keyboard is open; it holds <see cref="Panel"/>.</summary>
    public GameObject? Backdrop { get; set; }

    /// <summary>The keyboard's card: the keys are built in it and it is sized to fit them.</summary>
    public GameObject? Panel { get; set; }

    /// <summary>The line at the top of the card that shows the field's text.</summary>
    public Text? Preview { get; set; }

    /// <summary>The colour of a character key.</summary>
    public Color KeyColor { get; set; } = Color.White;

    /// <summary>The colour of a character key's caption.</summary>
    public Color KeyTextColor { get; set; } = Color.FromBytes(25, 35, 70);

    /// <summary>The colour of Shift, Delete, the symbols key and Space.</summary>
    public Color FunctionKeyColor { get; set; } = Color.FromBytes(201, 212, 238);

    /// <summary>The colour of Shift while it is on.</summary>
    public Color ShiftOnColor { get; set; } = Color.FromBytes(255, 212, 90);

    /// <summary>The colour of Done and of the form's button.</summary>
    public Color ActionKeyColor { get; set; } = Color.FromBytes(20, 90, 200);

    /// <summary>The colour of Done's and the form's button's captions.</summary>
    public Color ActionKeyTextColor { get; set; } = Color.White;

    /// <summary>The colour of the preview's text, and of its hint while the field is empty.</summary>
    public Color PreviewTextColor { get; set; } = Color.FromBytes(25, 35, 70);

    /// <summary>The colour of the preview's hint while the field is empty.</summary>
    public Color PreviewHintColor { get; set; } = Color.FromBytes(105, 112, 135);

    /// <summary>The picture drawn under each key (null for a plain rectangle).</summary>
    public string? KeySprite { get; set; }

    /// <summary>The size of the keys' captions.</summary>
    public int FontSize { get; set; } = 30;

    /// <summary>The field typed into while the keyboard is open, else null.</summary>
    public InputField? Field { get; private set; }

    /// <summary>True while the keyboard is shown.</summary>
    public bool IsOpen => Field is not null;

    /// <summary>How Shift stands now.</summary>
    public ShiftState Shift { get; private set; }

    /// <summary>True while the symbols are shown in place of the letters.</summary>
    public bool ShowsSymbols { get; private set; }

    /// <summary>Every key, row by row.</summary>
    public IReadOnlyList<OnScreenKey> Keys => keys;

    /// <summary>The key of a kind other than <see cref="OnScreenKeyKind.Character"/>.</summary>
    public OnScreenKey KeyOf(OnScreenKeyKind kind) => keys.First(k => k.Kind == kind);

    /// <summary>
    /// Opens the keyboard for <paramref name="field"/> with the focus on its first letter. The field lets go of the
    /// focus meanwhile; the keys type into it at its caret.
    /// </summary>
    public void Open(InputField field)
    {
        if (Backdrop is null || Panel is null)
        {
            return;
        }

        Field = field;
        field.CaretPosition = field.Text.Length;
        Shift = ShiftState.Off;
        ShowsSymbols = false;
        Backdrop.SetActive(true);
        Relabel();
        Events()?.Focus(rows[1][0].GameObject);
    }

    /// <summary>Closes the keyboard and gives the focus back to the field, which takes typing again.</summary>
    public void Close()
    {
        if (Field is not { } field)
        {
            return;
        }

        Shut();
        if (field.IsActiveAndEnabled && field.Interactable)
        {
            Events()?.Focus(field.GameObject);
        }
    }

    /// <summary>Closes the keyboard and presses the field's form button (as Enter in the field does); without one, just closes.</summary>
    public void Submit()
    {
        var submit = Field?.SubmitButton;
        Close();
        submit?.Press();
    }

    /// <summary>Does what <paramref name="key"/> does (a press on it by the pad, a key or the pointer comes here).</summary>
    public void Press(OnScreenKey key)
    {
        if (Field is not { } field)
        {
            return;
        }

        switch (key.Kind)
        {
            case OnScreenKeyKind.Character:
                field.TypeCharacter(key.Character);
                if (Shift == ShiftState.Once && char.IsLetter(key.Character))
                {
                    Shift = ShiftState.Off;
                }

                break;
            case OnScreenKeyKind.Space:
                field.TypeCharacter(' ');
                break;
            case OnScreenKeyKind.Delete:
                field.Backspace();
                break;
            case OnScreenKeyKind.Shift:
                Shift = Shift switch { ShiftState.Off => ShiftState.Once, ShiftState.Once => ShiftState.Locked, _ => ShiftState.Off };
                break;
            case OnScreenKeyKind.Symbols:
                ShowsSymbols = !ShowsSymbols;
                break;
            case OnScreenKeyKind.Done:
                Close();
                return;
            case OnScreenKeyKind.Submit:
                Submit();
                return;
        }

        Relabel();
    }

    /// <summary>
    /// The key to press next on the way to typing <paramref name="c"/>: its own key when it is shown as it is, else
    /// the symbols key or Shift that brings it; null when the keyboard has no key for it.
    /// </summary>
    public OnScreenKey? NextKeyFor(char c)
    {
        if (c == ' ')
        {
            return KeyOf(OnScreenKeyKind.Space);
        }

        if (keys.FirstOrDefault(k => k.Kind == OnScreenKeyKind.Character && k.GameObject.ActiveSelf && k.Character == c) is { } shown)
        {
            return shown;
        }

        var onLetters = LetterRows.Any(r => r.Contains(char.ToLowerInvariant(c)));
        var onSymbols = SymbolRows.Any(r => r.Contains(c));
        if (char.IsLetter(c) && onLetters)
        {
            return ShowsSymbols ? KeyOf(OnScreenKeyKind.Symbols) : KeyOf(OnScreenKeyKind.Shift);
        }

        return onLetters || onSymbols ? KeyOf(OnScreenKeyKind.Symbols) : null;
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        // a click on the dim around the card closes the keyboard; clicks on the card itself do nothing
        if (IsOpen && eventData.CurrentRaycast?.GameObject == Backdrop)
        {
            Close();
        }
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        Build();
        Backdrop?.SetActive(false);
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        var input = Runtime.Input;
        if (GetComponent<Canvas>() is { } canvas)
        {
            // the card fits the window's width, and its height in a window wider than the reference
            var (w, h) = Runtime.ScreenSize;
            canvas.MatchWidthOrHeight = w * ReferenceScreen.Size.Y > h * ReferenceScreen.Size.X ? 1f : 0f;
        }

        if (Field is { } field)
        {
            var selected = Events()?.Selected;
            var onKeys = selected is null || (selected.GetComponent<OnScreenKey>() is { } key && keys.Contains(key));
            if (!field.IsActiveAndEnabled || !onKeys)
            {
                // the field went away, or the focus went elsewhere (a script moved it): nothing to type into
                Shut();
                return;
            }

            // letters typed on a real keyboard: it takes over, the on-screen one closes and the field gets them
            if (input.TypedText is { Length: > 0 } typed && typed.Any(c => c != ' '))
            {
                Close();
                foreach (var c in typed)
                {
                    field.TypeCharacter(c);
                }

                return;
            }

            if (input.GetButtonDown(EraseButton))
            {
                input.ConsumeButton(EraseButton);
                Press(KeyOf(OnScreenKeyKind.Delete));
            }
            else if (input.GetButtonDown(SubmitFormButton))
            {
                input.ConsumeButton(SubmitFormButton);
                Submit();
                return;
            }

            ShowPreview(field);
            return;
        }

        if (Events()?.Selected?.GetComponent<InputField>() is not { IsActiveAndEnabled: true, IsFocused: true, Interactable: true } focused)
        {
            return;
        }

        // the event system leaves a pad's A to a field that takes typing (Enter it has used up already)
        if (input.GetButtonDown("Submit"))
        {
            input.ConsumeButton("Submit");
            input.ConsumeButton("Jump");
            Open(focused);
            ShowPreview(focused);
        }
        else if (input.GetButtonDown(SubmitFormButton) && focused.SubmitButton is { } submit)
        {
            input.ConsumeButton(SubmitFormButton);
            submit.Press();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Shut();

    private EventSystem? Events() => events ??= Runtime.GetSystem<EventSystem>();

    private void Shut()
    {
        Field = null;
        Backdrop?.SetActive(false);
    }

    private void ShowPreview(InputField field)
    {
        if (Preview is null)
        {
            return;
        }

        if (field.Text.Length == 0)
        {
            Preview.Value = "|  " + (field.Placeholder as Text)?.Value;
            Preview.Color = PreviewHintColor;
            return;
        }

        // the end of a long text, so the caret stays in view
        var shown = field.DisplayText.Insert(Math.Clamp(field.CaretPosition, 0, field.DisplayText.Length), "|");
        Preview.Value = shown.Length > 48 ? "..." + shown[^45..] : shown;
        Preview.Color = PreviewTextColor;
    }

    // the keys, laid out in rows of twelve key widths: the digits and Delete, three rows of characters (Shift
    // before the last), then the symbols key, Space, Done and the form's button
    private void Build()
    {
        if (Panel is null || keys.Count > 0)
        {
            return;
        }

        var layout = new List<List<(OnScreenKeyKind Kind, float Width)>>();
        for (var r = 0; r < LetterRows.Length; r++)
        {
            var row = new List<(OnScreenKeyKind, float)>();
            if (r == 3)
            {
                row.Add((OnScreenKeyKind.Shift, 2));
            }

            row.AddRange(LetterRows[r].Select(_ => (OnScreenKeyKind.Character, 1f)));
            if (r == 0)
            {
                row.Add((OnScreenKeyKind.Delete, 2));
            }

            layout.Add(row);
        }

        layout.Add([(OnScreenKeyKind.Symbols, 2), (OnScreenKeyKind.Space, 4), (OnScreenKeyKind.Done, 2), (OnScreenKeyKind.Submit, 4)]);

        var width = (Columns * KeyWidth) + ((Columns - 1) * Gap) + (2 * Padding);
        var height = Padding + PreviewHeight + Gap + (layout.Count * KeyHeight) + ((layout.Count - 1) * Gap) + Padding;
        var panelRect = Panel.GetComponent<RectTransform>() ?? Panel.AddComponent<RectTransform>();
        panelRect.SizeDelta = new Vector2(width, height);

        for (var r = 0; r < layout.Count; r++)
        {
            var row = new List<OnScreenKey>();
            var x = 0f;
            var slot = 0;
            foreach (var (kind, span) in layout[r])
            {
                var name = kind == OnScreenKeyKind.Character ? $"Row{r}Key{slot}" : kind.ToString();
                var key = MakeKey(name, kind, Padding + (x * (KeyWidth + Gap)), Padding + PreviewHeight + Gap + (r * (KeyHeight + Gap)), (span * KeyWidth) + ((span - 1) * Gap));
                key.Row = r;
                key.Middle = x + (span / 2f);
                key.Slot = kind == OnScreenKeyKind.Character ? slot++ : -1;
                row.Add(key);
                keys.Add(key);
                x += span;
            }

            rows.Add(row);
        }

        Relabel();
    }

    private OnScreenKey MakeKey(string name, OnScreenKeyKind kind, float x, float y, float w)
    {
        var go = new GameObject(name);
        go.SetParent(Panel);
        var rect = go.AddComponent<RectTransform>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(w, KeyHeight);
        var image = go.AddComponent<Image>();
        image.Sprite = KeySprite;
        var key = go.AddComponent<OnScreenKey>();
        key.Kind = kind;
        key.Back = kind == OnScreenKeyKind.Done;
        key.OnClick.AddListener(() => Press(key));

        var caption = new GameObject("Caption");
        caption.SetParent(go);
        var captionRect = caption.AddComponent<RectTransform>();
        captionRect.Stretch();
        captionRect.SizeDelta = new Vector2(-8, 0);
        var text = caption.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        text.RaycastTarget = false;
        key.Label = text;
        return key;
    }

    // captions, colours, spoken names and the keys shown for the page and Shift, then the way the focus moves
    private void Relabel()
    {
        var page = ShowsSymbols ? SymbolRows : LetterRows;
        var capitals = Shift != ShiftState.Off && !ShowsSymbols;
        foreach (var key in keys)
        {
            var (caption, spoken, color, textColor) = key.Kind switch
            {
                OnScreenKeyKind.Delete => ("Delete", "delete", FunctionKeyColor, KeyTextColor),
                OnScreenKeyKind.Shift => Shift switch
                {
                    ShiftState.Once => ("SHIFT", "shift on: the next letter is a capital", ShiftOnColor, KeyTextColor),
                    ShiftState.Locked => ("CAPS", "capitals on", ShiftOnColor, KeyTextColor),
                    _ => ("Shift", "shift", FunctionKeyColor, KeyTextColor),
                },
                OnScreenKeyKind.Symbols => ShowsSymbols ? ("abc", "letters", FunctionKeyColor, KeyTextColor) : ("#+=", "symbols", FunctionKeyColor, KeyTextColor),
                OnScreenKeyKind.Space => ("Space", "space", FunctionKeyColor, KeyTextColor),
                OnScreenKeyKind.Done => ("Done", "done", ActionKeyColor, ActionKeyTextColor),
                OnScreenKeyKind.Submit => (SubmitCaption() ?? string.Empty, SubmitCaption() ?? string.Empty, ActionKeyColor, ActionKeyTextColor),
                _ => CharacterKey(key, page, capitals),
            };

            key.Label!.Value = caption;
            key.Label.Color = textColor;
            key.SpokenCaption = spoken;
            key.GetComponent<Image>()!.Color = color;
            key.GameObject.SetActive(key.Kind switch
            {
                OnScreenKeyKind.Character => key.Character != '\0',
                OnScreenKeyKind.Submit => Field?.SubmitButton is not null,
                _ => true,
            });
        }

        Link();
    }

    private (string, string, Color, Color) CharacterKey(OnScreenKey key, string[] page, bool capitals)
    {
        var c = key.Slot < page[key.Row].Length ? page[key.Row][key.Slot] : '\0';
        if (capitals && char.IsLetter(c))
        {
            c = char.ToUpperInvariant(c);
        }

        key.Character = c;
        var spoken = Spoken.TryGetValue(c, out var name) ? name : char.IsUpper(c) ? $"capital {c}" : c.ToString();
        return (c.ToString(), spoken, KeyColor, KeyTextColor);
    }

    private string? SubmitCaption() =>
        Field?.SubmitButton?.GameObject.SelfAndDescendants().Select(o => o.GetComponent<Text>()).FirstOrDefault(t => t is not null && !string.IsNullOrWhiteSpace(t.Value))?.Value.Trim();

    // the direction pad and the arrows move along a row and to the nearest key of the row above or below, round the
    // edges to the other side, so the focus never leaves the keyboard by a direction
    private void Link()
    {
        var shown = rows.Select(r => r.Where(k => k.GameObject.ActiveSelf).ToList()).Where(r => r.Count > 0).ToList();
        for (var r = 0; r < shown.Count; r++)
        {
            var row = shown[r];
            var above = shown[(r - 1 + shown.Count) % shown.Count];
            var below = shown[(r + 1) % shown.Count];
            for (var i = 0; i < row.Count; i++)
            {
                var key = row[i];
                key.NavigateLeft = row[(i - 1 + row.Count) % row.Count].GameObject;
                key.NavigateRight = row[(i + 1) % row.Count].GameObject;
                key.NavigateUp = Nearest(above, key.Middle).GameObject;
                key.NavigateDown = Nearest(below, key.Middle).GameObject;
            }
        }
    }

    private static OnScreenKey Nearest(List<OnScreenKey> row, float middle) => row.MinBy(k => MathF.Abs(k.Middle - middle))!;
}
