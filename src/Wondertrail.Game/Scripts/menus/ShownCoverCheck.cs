using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// Nothing shown lies over a button shown at the same time, at 1280×720 and at 1024×768, with the window font's
/// widths: no panel, bubble, picture or other button is drawn in front of part of it (it would take the click, or
/// hide the button), no line of text runs under it (the child could not read the line), its own caption stays
/// inside it, it lies inside the window, as does every line of text shown, and it does not lie under the on-screen
/// joystick or jump button the window draws while a pet is steered (a press there steers or jumps). What is compared
/// is what is shown now, in a loaded scene: a play-through of every scene gives it each screen of the way (each talk,
/// each lesson step, each answer). In a scene the validator builds without loading it nothing counts as shown yet,
/// so there it finds nothing. A frame with no middle (the read-aloud mode's tint) draws only at the edge. A
/// screen-wide panel that takes clicks shuts off what is behind it, and a panel meant to sit over everything until
/// it is closed (the pause panel, an out-of-gems notice, the grown-up check, a confirm) covers what is behind it by
/// design. Camera and video pictures are backdrops, and a button sits on the panels behind it.
/// </summary>
public sealed class ShownCoverCheck : IWholeGameCheck
{
    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName) => CoverCheck.AtEachSize(scene, size => Covers(scene, sceneName, size));

    private static IEnumerable<string> Covers(Scene scene, string sceneName, (int Width, int Height) size)
    {
        var order = CoverCheck.BackToFront(scene).Where(g => g.IsDrawn).ToList();

        // a screen-wide panel that catches clicks (a notice's or a question's backdrop) hides and shuts off all behind it
        var blocker = order.FindLastIndex(g => g.RaycastTarget && g is not RawImage && !IsHollowFrame(g) && Covers(g.RectTransform.ScreenRect, size));
        order = order[Math.Max(blocker, 0)..];
        var modal = CoverCheck.ModalPanels(scene).Where(m => m.ActiveInHierarchy).ToList();
        var buttons = scene.AllObjects().Where(o => o.ActiveInHierarchy && TakesClicks(o) && (blocker < 0 || order.Any(g => g.GameObject == o || WayBackCheck.IsUnder(g.GameObject, o)))).ToList();
        // a line cut by the window's edge cannot be read whole (a label that follows a thing in the world leaves with it)
        foreach (var text in order.OfType<Text>().Where(t => t.GameObject.GetComponentInParent<WorldLabel>() is null))
        {
            if (Lines(text).Any(l => l.X < -1f || l.Y < -1f || l.XMax > size.Width + 1f || l.YMax > size.Height + 1f))
            {
                yield return $"{sceneName}: at {size.Width}x{size.Height} the text {text.GameObject.Path} runs out of the window";
            }
        }

        foreach (var problem in UnderTheControls(scene, sceneName, size, buttons))
        {
            yield return problem;
        }

        foreach (var button in buttons)
        {
            if (button.GetComponent<RectTransform>() is not { } transform)
            {
                continue;
            }

            var rect = transform.ScreenRect;
            if (rect.X < -1f || rect.Y < -1f || rect.XMax > size.Width + 1f || rect.YMax > size.Height + 1f)
            {
                yield return $"{sceneName}: at {size.Width}x{size.Height} the button {button.Path} is partly outside the window";
            }

            // the button is drawn where its first graphic is; one with no graphic of its own is an invisible hot spot
            var index = order.FindIndex(g => g.GameObject == button || WayBackCheck.IsUnder(g.GameObject, button));
            var modalOver = modal.Where(m => !WayBackCheck.IsUnder(button, m)).ToList();
            for (var i = 0; i < order.Count; i++)
            {
                var other = order[i];
                var go = other.GameObject;
                if (WayBackCheck.IsUnder(go, button) || go == button)
                {
                    if (other is Text caption && Lines(caption).FirstOrDefault(l => !CoverCheck.Inside(l, rect)) is { Width: > 0 })
                    {
                        yield return $"{sceneName}: at {size.Width}x{size.Height} the caption {go.Path} runs out of its button";
                    }

                    continue;
                }

                var behind = index >= 0 && i < index;

                // a panel meant to sit over everything covers what is behind it, and its own buttons lie over nothing behind it
                if (WayBackCheck.IsUnder(button, go) || modalOver.Any(m => go == m || WayBackCheck.IsUnder(go, m))
                    || (behind && modal.Any(m => WayBackCheck.IsUnder(button, m) && !WayBackCheck.IsUnder(go, m)))
                    || (other is RawImage && !other.RaycastTarget) || IsHollowFrame(other)
                    || (!other.RaycastTarget && other.EffectiveColor.A <= 0f)
                    || (behind && other is not Text))
                {
                    continue;
                }

                foreach (var r in Lines(other))
                {
                    var w = Math.Min(rect.XMax, r.XMax) - Math.Max(rect.X, r.X);
                    var h = Math.Min(rect.YMax, r.YMax) - Math.Max(rect.Y, r.Y);
                    if (w > 1f && h > 1f)
                    {
                        yield return behind
                            ? $"{sceneName}: at {size.Width}x{size.Height} the button {button.Path} lies over the text {go.Path}"
                            : $"{sceneName}: at {size.Width}x{size.Height} {go.Path} lies over the button {button.Path}";
                        break;
                    }
                }
            }
        }
    }

    // while a pet is steered and time runs the window draws the on-screen joystick and jump button over everything,
    // and a press on them never reaches the interface: no button may lie under them
    private static IEnumerable<string> UnderTheControls(Scene scene, string sceneName, (int Width, int Height) size, List<GameObject> buttons)
    {
        if (scene.Runtime.Time.TimeScale <= 0f || !scene.AllObjects().Any(o => o.ActiveInHierarchy && o.Tag == "Player"))
        {
            yield break;
        }

        var controls = new VirtualControls();
        var (scale, stick, jump) = controls.Layout(size.Width, size.Height);
        foreach (var (name, centre, radius) in new[] { ("joystick", stick * scale, controls.StickRadius * 1.25f * scale), ("jump button", jump * scale, controls.JumpRadius * scale) })
        {
            foreach (var button in buttons)
            {
                if (button.GetComponent<RectTransform>() is { } t && Touches(t.ScreenRect, centre, radius))
                {
                    yield return $"{sceneName}: at {size.Width}x{size.Height} the on-screen {name} lies over the button {button.Path}";
                }
            }
        }
    }

    // a rectangle and a circle share more than a pixel
    private static bool Touches(UiRect r, System.Numerics.Vector2 centre, float radius)
    {
        var nearest = System.Numerics.Vector2.Clamp(centre, r.Min, r.Max);
        return System.Numerics.Vector2.Distance(nearest, centre) < radius - 1f;
    }

    // a button, a toggle, a slider or a field, or anything else that answers a click (the read-aloud speaker)
    private static bool TakesClicks(GameObject o) =>
        o.GetComponent<Selectable>() is { IsActiveAndEnabled: true } || (o.Components.OfType<Behaviour>().Any(b => b is IPointerClickHandler && b.IsActiveAndEnabled) && o.GetComponent<Graphic>() is { } g && !IsHollowFrame(g));

    private static bool Covers(UiRect r, (int Width, int Height) size) => r.X <= 1f && r.Y <= 1f && r.XMax >= size.Width - 1f && r.YMax >= size.Height - 1f;

    // a frame drawn around its rectangle with nothing inside (the read-aloud mode's tint of the screen's edge), which
    // lets every tap through while the mode is off and reads the text under a tap while it is on
    private static bool IsHollowFrame(Graphic graphic) => graphic is Image { Type: ImageType.Sliced, FillCenter: false } && (!graphic.RaycastTarget || graphic.GetComponent<Presentation.TTSOverlayPanel>() is not null);

    // where a graphic draws: each line of a text at its letters' height, or the whole rectangle of anything else
    private static IEnumerable<UiRect> Lines(Graphic graphic)
    {
        if (graphic is not Text text)
        {
            return [graphic.RectTransform.ScreenRect];
        }

        if (string.IsNullOrWhiteSpace(text.Value))
        {
            return [];
        }

        var layout = text.Layout();
        return layout.Lines.Where(l => l.Width > 0f).Select(l => new UiRect(l.X, l.Y + ((layout.LineHeight - layout.PixelSize) * 0.5f), l.Width, layout.PixelSize));
    }
}
