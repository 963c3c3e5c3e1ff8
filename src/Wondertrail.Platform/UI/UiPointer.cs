using System.Numerics;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// Clicks and typing through the real input path, for scenarios and tests: the pointer moves to an element's
/// centre, goes down in one frame and up in the next, so the hit test decides what receives the click (a panel in
/// front of the element catches it, as it would the player's).
/// </summary>
public static class UiPointer
{
    /// <summary>The screen point at the centre of an element's rectangle.</summary>
    /// <exception cref="InvalidOperationException">The object has no rectangle.</exception>
    public static Vector2 CenterOf(GameObject go) =>
        (go.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{go.Path}' is not a UI element (it has no RectTransform)")).ScreenRect.Center;

    /// <summary>Moves the pointer to <paramref name="point"/>, presses it for one frame and releases it in the next.</summary>
    public static void Click(GameRuntime runtime, Vector2 point, Action frame)
    {
        runtime.Input.PointerPosition = point;
        runtime.Input.SetPointer(true);
        frame();
        runtime.Input.SetPointer(false);
        frame();
    }

    /// <summary>Clicks the centre of an element.</summary>
    public static void Click(GameObject go, Action frame) => Click(go.Runtime, CenterOf(go), frame);

    /// <summary>Clicks an input field (focusing it), then types <paramref name="text"/> in the next frame.</summary>
    public static void Type(GameObject field, string text, Action frame)
    {
        Click(field, frame);
        field.Runtime.Input.Type(text);
        frame();
    }
}

/// <summary>
/// The scenario steps <c>click: PATH</c>, <c>type: { into: PATH, text: "..." }</c> (without <c>into</c> the text goes
/// to the focused field, as typing on the keyboard does), <c>pad: BUTTON</c> (a gamepad button pressed for one frame:
/// Submit, Cancel, PadUp, PadDown, PadLeft, PadRight) and <c>focused: PATH</c> (the keyboard focus is on that object).
/// </summary>
public sealed class UiScenarioSteps : IScenarioExtension
{
    /// <inheritdoc />
    public bool TryRun(ScenarioStep step, ScenarioContext context)
    {
        switch (step.Kind)
        {
            case "click":
                UiPointer.Click(Shown(step, context, step.Text), context.Frame);
                return true;
            case "type" when step.Get("into") is null:
                context.Runtime.Input.Type(step.Require("text"));
                context.Frame();
                return true;
            case "type":
                UiPointer.Type(Shown(step, context, step.Require("into")), step.Require("text"), context.Frame);
                return true;
            case "pad":
                context.Runtime.Input.PressButton(step.Text);
                context.Frame();
                context.Runtime.Input.ReleaseButton(step.Text);
                context.Frame();
                return true;
            case "focused":
                var want = context.Require(step, step.Text);
                var focused = context.Runtime.GetSystem<EventSystem>()?.Selected;
                if (focused != want)
                {
                    throw step.Error($"the focus is on '{focused?.Path ?? "nothing"}', not on '{want.Path}'");
                }

                return true;
            default:
                return false;
        }
    }

    private static GameObject Shown(ScenarioStep step, ScenarioContext context, string path)
    {
        var go = context.Require(step, path);
        if (!go.ActiveInHierarchy)
        {
            throw step.Error($"cannot click '{path}': it is hidden");
        }

        if (go.GetComponent<RectTransform>() is null)
        {
            throw step.Error($"cannot click '{path}': it is not a UI element");
        }

        return go;
    }
}
