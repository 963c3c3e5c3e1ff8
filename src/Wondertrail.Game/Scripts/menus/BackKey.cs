using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// Makes Escape (or the gamepad's B) press the way-back button of a screen that has no pause panel, so the key does
/// what the button on screen does, while the button is shown and can be pressed. An Escape that cancels typing in a
/// text field (one focused now or in the frame before) stays with the field.
/// </summary>
public class BackKey : Behaviour
{
    /// <summary>The button Escape presses; the object's own button when not set.</summary>
    public Button? button;

    private bool typingBefore;

    /// <inheritdoc />
    protected override void Update()
    {
        var typing = Runtime.GetSystem<EventSystem>()?.Selected?.GetComponent<InputField>() is { IsFocused: true };
        if (Runtime.Input.GetButtonDown("Cancel") && !typing && !typingBefore)
        {
            (button ?? GetComponent<Button>())?.Press();
        }

        typingBefore = typing;
    }
}
