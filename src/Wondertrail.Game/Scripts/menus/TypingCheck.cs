using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// A gamepad can type in every text field: a scene with a field carries a shown on-screen keyboard with its card,
/// which A on the field opens. Without one a child with only a pad could not get past the field.
/// </summary>
public sealed class TypingCheck : IWholeGameCheck
{
    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        var field = scene.AllObjects().FirstOrDefault(o => o.GetComponent<InputField>() is not null);
        if (field is null)
        {
            yield break;
        }

        var keyboard = scene.AllObjects().Where(Shown).Select(o => o.GetComponent<OnScreenKeyboard>()).FirstOrDefault(k => k is { Enabled: true });
        if (keyboard is null)
        {
            yield return $"{sceneName}: the text field {field.Path} has no on-screen keyboard in its scene, so a gamepad cannot type in it (add `- template: OnScreenKeyboard`)";
        }
        else if (keyboard.Backdrop is null || keyboard.Panel is null)
        {
            yield return $"{sceneName}: the on-screen keyboard {keyboard.GameObject.Path} has no backdrop or card to show its keys on";
        }
    }

    // shown, itself and every parent (the validator also looks at scenes that are not loaded)
    private static bool Shown(GameObject go)
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            if (!o.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }
}
