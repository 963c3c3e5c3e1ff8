using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Cloud;

/// <summary>
/// The few things the classroom scripts ask of the user interface, on scene objects: the text of a label or input,
/// a button's click event, a toggle's state and an input's masking.
/// </summary>
public static class Widgets
{
    /// <summary>The text an input field holds, or the text of a label (on the object or, for a button, its child).</summary>
    public static string TextOf(GameObject go) =>
        go.GetComponent<InputField>()?.Text ?? go.GetComponent<Text>()?.Value ?? go.GetComponentInChildren<Text>(includeInactive: true)?.Value
        ?? throw new InvalidOperationException($"'{go.Path}' has no text");

    /// <summary>Sets the text of an input field or label.</summary>
    public static void SetText(GameObject go, string text)
    {
        if (go.GetComponent<InputField>() is { } input)
        {
            input.Text = text;
        }
        else
        {
            (go.GetComponent<Text>() ?? throw new InvalidOperationException($"'{go.Path}' has no text")).Value = text;
        }
    }

    /// <summary>A button's click event.</summary>
    public static SceneEvent Click(GameObject button) =>
        (button.GetComponent<Button>() ?? throw new InvalidOperationException($"'{button.Path}' is not a button")).OnClick;

    /// <summary>True when the toggle is on.</summary>
    public static bool IsOn(GameObject toggle) =>
        (toggle.GetComponent<Toggle>() ?? throw new InvalidOperationException($"'{toggle.Path}' is not a toggle")).IsOn;

    /// <summary>The label of a toggle: the first text among its children.</summary>
    public static GameObject ToggleLabel(GameObject toggle) =>
        toggle.GetComponentInChildren<Text>(includeInactive: true)?.GameObject ?? throw new InvalidOperationException($"'{toggle.Path}' has no label");

    /// <summary>Masks (password content) or unmasks (standard content) an input field's text.</summary>
    public static void SetMasked(GameObject input, bool masked) =>
        Input(input).ContentType = masked ? ContentType.Password : ContentType.Standard;

    /// <summary>Redraws an input field's shown text at once.</summary>
    public static void Redraw(GameObject input) => Input(input).ForceLabelUpdate();

    private static InputField Input(GameObject go) =>
        go.GetComponent<InputField>() ?? throw new InvalidOperationException($"'{go.Path}' is not an input field");
}
