using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Cloud;

/// <summary>
/// The few things the classroom scripts ask of the user interface: the text of a label or input, a button's click
/// event, a toggle's state and an input's masking. Every script goes through here, so the widgets behind it can
/// change without touching the scripts.
/// </summary>
public static class Widgets
{
    /// <summary>The text a label or an input field holds.</summary>
    public static string TextOf(GameObject go) =>
        go.GetComponent<TextInput>()?.Value ?? go.GetComponent<Label>()?.Value ?? go.GetComponentInChildren<Label>(includeInactive: true)?.Value
        ?? throw new InvalidOperationException($"'{go.Path}' has no text");

    /// <summary>Sets the text of a label or input field.</summary>
    public static void SetText(GameObject go, string text)
    {
        if (go.GetComponent<TextInput>() is { } input)
        {
            input.Value = text;
        }
        else
        {
            (go.GetComponent<Label>() ?? throw new InvalidOperationException($"'{go.Path}' has no label")).Value = text;
        }
    }

    /// <summary>A button's click event.</summary>
    public static SceneEvent Click(GameObject button) =>
        (button.GetComponent<PushButton>() ?? throw new InvalidOperationException($"'{button.Path}' is not a button")).OnClick;

    /// <summary>Presses a button the way a pointer click would: its click listeners run, each contained.</summary>
    public static void Press(GameObject button) => Click(button).Invoke(button.Runtime);

    /// <summary>True when the toggle is on.</summary>
    public static bool IsOn(GameObject toggle) =>
        (toggle.GetComponent<Switch>() ?? throw new InvalidOperationException($"'{toggle.Path}' is not a toggle")).IsOn;

    /// <summary>The label of a toggle: the first label among its children.</summary>
    public static GameObject ToggleLabel(GameObject toggle) =>
        toggle.GetComponentInChildren<Label>(includeInactive: true)?.GameObject ?? throw new InvalidOperationException($"'{toggle.Path}' has no label");

    /// <summary>Masks (password content) or unmasks (standard content) an input field's text.</summary>
    public static void SetMasked(GameObject input, bool masked) =>
        (input.GetComponent<TextInput>() ?? throw new InvalidOperationException($"'{input.Path}' is not an input")).Masked = masked;

    /// <summary>True while the input field shows its text masked.</summary>
    public static bool IsMasked(GameObject input) => input.GetComponent<TextInput>()?.Masked ?? false;

    /// <summary>Redraws an input field's shown text at once.</summary>
    public static void Redraw(GameObject input) => input.GetComponent<TextInput>()?.Refresh();

    /// <summary>The text an input field shows: its own text, or one bullet per character while masked.</summary>
    public static string Displayed(GameObject input) => input.GetComponent<TextInput>()?.Displayed ?? TextOf(input);
}

/// <summary>A line of text on screen.</summary>
public sealed class Label : Component
{
    /// <summary>The text shown.</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>Font size at the 1280×720 reference.</summary>
    public int FontSize { get; set; } = 28;
}

/// <summary>A button with a click event.</summary>
public sealed class PushButton : Component
{
    /// <summary>Raised on a click; holds the scene-bound and code-added listeners.</summary>
    public SceneEvent OnClick { get; } = new();
}

/// <summary>A one-line text input, plain or masked.</summary>
public sealed class TextInput : Component
{
    /// <summary>The text typed.</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>True for password content: the text is shown as bullets.</summary>
    public bool Masked { get; set; }

    /// <summary>Shown while the input is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>What the input shows, as of the last redraw.</summary>
    public string Displayed { get; private set; } = string.Empty;

    /// <summary>Recomputes <see cref="Displayed"/> from the text and the masking.</summary>
    public void Refresh() => Displayed = Masked ? new string('•', Value.Length) : Value;
}

/// <summary>An on/off toggle.</summary>
public sealed class Switch : Component
{
    /// <summary>The toggle's state.</summary>
    public bool IsOn { get; private set; }

    /// <summary>Raised with the new state when it changes.</summary>
    public SceneEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Sets the state; a change raises <see cref="OnValueChanged"/>.</summary>
    public void Set(bool on)
    {
        if (on != IsOn)
        {
            IsOn = on;
            OnValueChanged.Invoke(on, GameObject.Runtime);
        }
    }
}
