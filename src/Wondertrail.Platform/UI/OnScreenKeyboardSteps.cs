using Wondertrail.Platform.Scenarios;

namespace Wondertrail.Platform.UI;

/// <summary>
/// The scenario step <c>pad-type: { text: "..." }</c>: types the text on the open on-screen keyboard with the gamepad
/// alone, as a child would: for each character it moves the focus with the direction pad towards the key that
/// brings it (Shift or the symbols key first where needed) and presses A, one pad press per frame pair. It fails
/// when a press does not move the focus, when the keyboard has no key for a character, or when the keyboard is shut.
/// </summary>
public sealed class OnScreenKeyboardSteps : IScenarioExtension
{
    private const int MovesPerKey = 40;

    /// <inheritdoc />
    public bool TryRun(ScenarioStep step, ScenarioContext context)
    {
        if (step.Kind != "pad-type")
        {
            return false;
        }

        var text = step.Require("text");
        foreach (var c in text)
        {
            // at most two presses of Shift or the symbols key come before the character's own key
            var typed = false;
            for (var tries = 0; tries < 4 && !typed; tries++)
            {
                var keyboard = Open(step, context);
                var key = keyboard.NextKeyFor(c) ?? throw step.Error($"the on-screen keyboard has no key for '{c}'");
                typed = key.Kind is OnScreenKeyKind.Character or OnScreenKeyKind.Space;
                Walk(step, context, key);
                Pad(context, "Submit");
            }

            if (!typed)
            {
                throw step.Error($"Shift and the symbols key never brought the key for '{c}'");
            }
        }

        return true;
    }

    private static OnScreenKeyboard Open(ScenarioStep step, ScenarioContext context) =>
        context.Runtime.Scene.AllObjects().Select(o => o.GetComponent<OnScreenKeyboard>()).FirstOrDefault(k => k is { IsOpen: true })
        ?? throw step.Error("the on-screen keyboard is not open (A on a text field opens it)");

    // the pad towards the key: up or down to its row first, then along the row
    private static void Walk(ScenarioStep step, ScenarioContext context, OnScreenKey target)
    {
        var events = context.Runtime.GetSystem<EventSystem>()!;
        for (var moves = 0; events.Selected != target.GameObject; moves++)
        {
            if (moves == MovesPerKey || events.Selected?.GetComponent<OnScreenKey>() is not { } at)
            {
                throw step.Error($"the pad did not bring the focus to the key '{target.Label?.Value}' (it is on '{events.Selected?.Path ?? "nothing"}')");
            }

            var button = target.Row != at.Row ? (target.Row > at.Row ? "PadDown" : "PadUp") : target.Middle > at.Middle ? "PadRight" : "PadLeft";
            Pad(context, button);
            if (events.Selected == at.GameObject)
            {
                throw step.Error($"{button} on the key '{at.Label?.Value}' did not move the focus");
            }
        }
    }

    private static void Pad(ScenarioContext context, string button)
    {
        context.Runtime.Input.PressButton(button);
        context.Frame();
        context.Runtime.Input.ReleaseButton(button);
        context.Frame();
    }
}
