using System.Numerics;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// Focus from the keyboard and gamepad. Tab and Shift+Tab (the gamepad's right and left shoulder buttons, the named
/// buttons "FocusNext" and "FocusPrevious") walk the focusable elements in reading order (rows from the top, left to
/// right in a row); the arrow keys and the direction pad move to the nearest element that way (or
/// where the element's explicit navigation says); Enter, Space and A press; Escape and B press the screen's way
/// back (or, with none on screen, let go of the focus and reach the scene's scripts, which pause or leave). Only elements a pointer could press take part: shown, interactable, and front-most at their centre, so
/// nothing behind an open panel gets the focus. While an element has the focus from the keys the arrows and the pad
/// do not steer the pet.
/// </summary>
public sealed partial class EventSystem
{
    private static readonly (Key Key, string Pad, NavigationDirection Direction)[] Arrows =
    [
        (Key.Up, "PadUp", NavigationDirection.Up),
        (Key.Down, "PadDown", NavigationDirection.Down),
        (Key.Left, "PadLeft", NavigationDirection.Left),
        (Key.Right, "PadRight", NavigationDirection.Right),
    ];

    private static readonly (string Button, int By)[] Shoulders = [("FocusNext", 1), ("FocusPrevious", -1)];

    // kept from frame to frame so that a frame in which nothing happens allocates nothing
    private readonly List<GameObject> candidates = [];
    private readonly UiOrder choicesOrder = new();
    private HashSet<GameObject> shownFirst = [];
    private HashSet<GameObject> inView = [];

    /// <summary>
    /// True while the selected object got the focus from the keys, the gamepad or a screen's main action (and shows
    /// the focus ring); false after a pointer press.
    /// </summary>
    public bool FocusFromKeys { get; private set; }

    /// <summary>Raised on the main thread when the keys or the gamepad move the focus to an object (read-aloud follows it).</summary>
    public event Action<GameObject>? FocusMoved;

    /// <summary>Gives the focus to <paramref name="go"/> as the keys would (with the focus ring).</summary>
    public void Focus(GameObject? go)
    {
        FocusFromKeys = go is not null;
        SetSelected(go);
        if (go is not null)
        {
            FocusMoved?.Invoke(go);
        }
    }

    /// <summary>
    /// Every element the focus can go to now, in reading order: rows from the top of the screen, each row from left
    /// to right. An element is in a row when its centre is within half the row's first element's height.
    /// </summary>
    public List<GameObject> FocusOrder()
    {
        var order = new UiOrder().BackToFront(Runtime);
        var found = new List<(GameObject Go, UiRect Rect)>();
        var seen = new HashSet<GameObject>();
        foreach (var (graphic, _) in order)
        {
            var go = FocusTarget(graphic.GameObject);
            if (go is not null && seen.Add(go) && Reachable(go, order) is { } rect)
            {
                found.Add((go, rect));
            }
        }

        var byTop = found.OrderBy(f => f.Rect.Center.Y).ToList();
        var rows = new List<List<(GameObject Go, UiRect Rect)>>();
        foreach (var f in byTop)
        {
            if (rows.Count == 0 || f.Rect.Center.Y - rows[^1][0].Rect.Center.Y > rows[^1][0].Rect.Height / 2f)
            {
                rows.Add([]);
            }

            rows[^1].Add(f);
        }

        return rows.SelectMany(r => r.OrderBy(f => f.Rect.Center.X)).Select(f => f.Go).ToList();
    }

    private static bool Focusable(GameObject go) =>
        HasLive<ISubmitHandler>(go) && (go.GetComponent<Selectable>() is not { } s || s.Interactable);

    // the nearest object from a graphic up its parents that takes the focus
    private static GameObject? FocusTarget(GameObject go)
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            if (Focusable(o))
            {
                return o;
            }
        }

        return null;
    }

    private static UiRect? RectOf(GameObject go) =>
        go.GetComponent<RectTransform>() is { } rt && rt.ScreenRect is { Width: > 0, Height: > 0 } r ? r : null;

    internal static bool IsUnder(GameObject go, GameObject ancestor)
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // an element counts when what a pointer would hit first, at its centre or at the centre of one of its own
    // graphics that take the pointer (a toggle's box beside its label), is the element itself or a part of it
    private static UiRect? Reachable(GameObject go, List<(Graphic Graphic, Canvas Canvas)> order)
    {
        if (!go.ActiveInHierarchy || RectOf(go) is not { } rect)
        {
            return null;
        }

        Span<System.Numerics.Vector2> points = stackalloc System.Numerics.Vector2[4];
        points[0] = rect.Center;
        var count = 1;
        foreach (var (graphic, _) in order)
        {
            if (count < 4 && graphic.RaycastTarget && graphic.GameObject != go && IsUnder(graphic.GameObject, go) && RectOf(graphic.GameObject) is { } part)
            {
                points[count++] = part.Center;
            }
        }

        foreach (var point in points[..count])
        {
            for (var i = order.Count - 1; i >= 0; i--)
            {
                var g = order[i].Graphic;
                if (g.RaycastTarget && !g.PassesFocus && g.HitTest(point))
                {
                    if (IsUnder(g.GameObject, go))
                    {
                        return rect;
                    }

                    break;
                }
            }
        }

        return null;
    }

    private void Navigate(InputState input)
    {
        var order = this.order.BackToFront(Runtime);
        var lost = false;
        if (Selected is { } sel && (sel.IsDestroyed || Reachable(sel, order) is null) && FocusFromKeys)
        {
            SetSelected(null);
            FocusFromKeys = false;
            lost = true;
        }

        // a pointer press this frame, or typing under way, keeps the focus where the child put it
        var typingNow = Selected?.GetComponent<InputField>() is { IsActiveAndEnabled: true, IsFocused: true };
        TakeMainAction(order, lost, steal: !input.PointerDown && !typingNow);

        var typing = Selected?.GetComponent<InputField>() is { IsActiveAndEnabled: true, IsFocused: true };
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            input.Consume(Key.Tab);
            Step(shift ? -1 : 1);
        }

        // the gamepad's shoulder buttons are its Tab and Shift+Tab
        foreach (var (button, by) in Shoulders)
        {
            if (input.GetButtonDown(button))
            {
                input.ConsumeButton(button);
                Step(by);
            }
        }

        foreach (var (key, pad, direction) in Arrows)
        {
            var keyDown = input.GetKeyDown(key) && FocusFromKeys && Selected is not null;

            // a field keeps Left and Right for its caret
            if (keyDown && typing && direction is NavigationDirection.Left or NavigationDirection.Right)
            {
                keyDown = false;
            }

            var padDown = input.GetButtonDown(pad);
            if (!keyDown && !(padDown && FocusFromKeys && Selected is not null))
            {
                continue;
            }

            if (!Move(direction) && !typing && Runtime.Time.TimeScale > 0f && Runtime.FindWithTag("Player") is not null)
            {
                // nothing that way: where a pet walks (and the world is not paused) the arrow lets go of the focus and
                // steers at once, so a child who walks with the arrows is never held by a bubble's button
                SetSelected(null);
                FocusFromKeys = false;
                continue;
            }

            if (keyDown)
            {
                input.Consume(key);
            }

            if (padDown)
            {
                input.ConsumeButton(pad);
            }
        }

        if (!typing)
        {
            Press(input);
            NumberKeys(input);
        }

        Cancel(input, typing);

        input.NavigationCaptured = FocusFromKeys && Selected is not null;
        input.TypingCaptured = Selected?.GetComponent<InputField>() is { IsActiveAndEnabled: true, IsFocused: true };
    }

    // a main action (or a question's first answer) that came into view takes the focus, once each time it appears;
    // when the focused element went away, any main action in view takes it
    private void TakeMainAction(List<(Graphic Graphic, Canvas Canvas)> order, bool lost, bool steal)
    {
        inView.Clear();
        candidates.Clear();
        foreach (var (graphic, _) in order)
        {
            if (FocusTarget(graphic.GameObject) is { } go && go.GetComponent<Selectable>() is { } s && (s.FocusFirst || s.Choice) && !inView.Contains(go) && Reachable(go, order) is not null)
            {
                inView.Add(go);
                if (lost || !shownFirst.Contains(go))
                {
                    candidates.Add(go);
                }
            }
        }

        (shownFirst, inView) = (inView, shownFirst);
        if (candidates.Count == 0 || !steal)
        {
            return;
        }

        var first = FirstToFocus(candidates);
        if (Selected != first)
        {
            Focus(first);
        }
    }

    // a main action before an answer, then the first in reading order (a method of its own: the lambda's capture
    // would otherwise be made at every call of the caller, every frame)
    private GameObject FirstToFocus(List<GameObject> from)
    {
        var reading = FocusOrder();
        return from.OrderBy(go => go.GetComponent<Selectable>()!.FocusFirst ? 0 : 1).ThenBy(go => reading.IndexOf(go)).First();
    }

    private void Step(int by)
    {
        var order = FocusOrder();
        if (order.Count == 0)
        {
            return;
        }

        // a screen's own Tab order: forwards to the element this one names, backwards to the one that names it
        var links = order.Select(go => (From: go, To: go.GetComponent<Selectable>()?.NavigateNext)).Where(l => l.To is not null && order.Contains(l.To)).ToList();
        if (Selected is { } from && (by > 0 ? links.FirstOrDefault(l => l.From == from).To : links.FirstOrDefault(l => l.To == from).From) is { } linked)
        {
            Focus(linked);
            return;
        }

        var at = Selected is null ? -1 : order.IndexOf(Selected);
        var next = at < 0 ? (by > 0 ? 0 : order.Count - 1) : (at + by + order.Count) % order.Count;
        Focus(order[next]);
    }

    // true when the arrow did something: moved the focus or changed the focused element
    private bool Move(NavigationDirection direction)
    {
        if (Selected is not { } from)
        {
            return false;
        }

        var selectable = from.GetComponent<Selectable>();
        if (selectable is not null && selectable.OnMove(direction))
        {
            return true;
        }

        var order = new UiOrder().BackToFront(Runtime);
        var explicitTarget = direction switch
        {
            NavigationDirection.Up => selectable?.NavigateUp,
            NavigationDirection.Down => selectable?.NavigateDown,
            NavigationDirection.Left => selectable?.NavigateLeft,
            _ => selectable?.NavigateRight,
        };
        if (explicitTarget is not null && Reachable(explicitTarget, order) is not null)
        {
            Focus(explicitTarget);
            return true;
        }

        if (RectOf(from) is not { } here)
        {
            return false;
        }

        var axis = direction switch
        {
            NavigationDirection.Up => new Vector2(0, -1),
            NavigationDirection.Down => new Vector2(0, 1),
            NavigationDirection.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var go in FocusOrder())
        {
            if (go == from || RectOf(go) is not { } there)
            {
                continue;
            }

            // an element a few pixels higher in the same row is not "above"
            var d = there.Center - here.Center;
            var along = Vector2.Dot(d, axis);
            if (along <= MathF.Abs(Vector2.Dot(here.Size, axis)) / 4f)
            {
                continue;
            }

            // an element in line (its side overlapping this one's) wins over any off to the side; then straight
            // ahead wins over the diagonal: the sideways distance counts double
            var across = MathF.Abs((d.X * axis.Y) - (d.Y * axis.X));
            var inLine = axis.X != 0 ? there.Y < here.YMax && there.YMax > here.Y : there.X < here.XMax && there.XMax > here.X;
            var score = (inLine ? 0f : 1e6f) + along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = go;
            }
        }

        if (best is null)
        {
            return false;
        }

        Focus(best);
        return true;
    }

    private void Press(InputState input)
    {
        var enter = input.GetKeyDown(Key.Enter);
        var space = input.GetKeyDown(Key.Space);
        var pad = input.GetButtonDown("Submit");
        if (!(enter || space || pad) || Selected is not { } go || !FocusFromKeys)
        {
            return;
        }

        input.Consume(Key.Enter);
        input.Consume(Key.Space);
        input.ConsumeButton("Submit");
        input.ConsumeButton("Jump");
        Send<ISubmitHandler>(go, h => h.OnSubmit(), nameof(ISubmitHandler.OnSubmit));
    }

    /// <summary>The answers in view, in reading order: the number keys press them, 1 the first.</summary>
    public List<GameObject> Choices()
    {
        // most frames show no question: look for an answer before working out the reading order
        var any = false;
        foreach (var (graphic, _) in choicesOrder.BackToFront(Runtime))
        {
            if (FocusTarget(graphic.GameObject)?.GetComponent<Selectable>() is { Choice: true })
            {
                any = true;
                break;
            }
        }

        return any ? FocusOrder().Where(go => go.GetComponent<Selectable>() is { Choice: true }).ToList() : [];
    }

    private void NumberKeys(InputState input)
    {
        for (var n = 1; n <= 9; n++)
        {
            var key = Key.Digit0 + n;
            if (!input.GetKeyDown(key))
            {
                continue;
            }

            var choices = Choices();
            if (n <= choices.Count)
            {
                input.Consume(key);
                Send<ISubmitHandler>(choices[n - 1], h => h.OnSubmit(), nameof(ISubmitHandler.OnSubmit));
            }
        }
    }

    // Escape: close an open list, leave a field, or press the screen's way back (the key is used up then); else let
    // go of the focus so the arrows steer again, and leave the key to the scene's scripts
    private void Cancel(InputState input, bool typing)
    {
        if (!input.GetKeyDown(Key.Escape) && !input.GetButtonDown("Cancel"))
        {
            return;
        }

        void Take()
        {
            input.Consume(Key.Escape);
            input.ConsumeButton("Cancel");
        }

        if (typing)
        {
            // the field itself puts its text back and lets go on Escape
            return;
        }

        if (Selected?.GetComponent<DropdownItem>() is { Owner: { } owner })
        {
            Take();
            owner.Hide();
            Focus(owner.GameObject);
            return;
        }

        var order = new UiOrder().BackToFront(Runtime);
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (order[i].Graphic.GameObject.GetComponent<Selectable>() is { Back: true } back && back.IsActiveAndEnabled && back.Interactable && Reachable(back.GameObject, order) is not null)
            {
                Take();
                Send<ISubmitHandler>(back.GameObject, h => h.OnSubmit(), nameof(ISubmitHandler.OnSubmit));
                return;
            }
        }

        // no way back on screen: the focus lets go (the arrows steer again) and the key goes on to the scene's
        // scripts, which open the pause panel or leave the screen
        if (FocusFromKeys && Selected is not null)
        {
            SetSelected(null);
            FocusFromKeys = false;
        }
    }
}
