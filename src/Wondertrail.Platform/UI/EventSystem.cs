using System.Numerics;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// Turns the pointer and keyboard into UI events, in the input phase of each frame (main thread). The element hit
/// is the front-most raycast target under the pointer: root canvases by sort order, then drawing order inside a
/// canvas (later siblings in front of earlier ones, children in front of their parent). Each event goes to the
/// nearest object up the parent chain that has a live handler for it; enter and exit go to every object of the
/// hovered chain that gained or lost the pointer. A handler's exception is logged through
/// <see cref="GameRuntime.ReportException"/> and the other handlers still run. The selected object (a focused
/// input field) takes the typed text and editing keys.
/// </summary>
public sealed partial class EventSystem(GameRuntime runtime) : IFrameSystem
{
    private readonly PointerEventData pointer = new();
    private readonly List<GameObject> hovered = [];

    // kept from frame to frame so that a frame in which nothing happens allocates nothing
    private readonly List<GameObject> chain = [];
    private readonly List<GameObject> changedHover = [];
    private readonly UiOrder order = new();
    private Vector2 lastPosition;

    /// <summary>The runtime whose scenes this system serves.</summary>
    public GameRuntime Runtime { get; } = runtime;

    /// <summary>Pixels the pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The selected object (the focused input field, the last pressed selectable), or null.</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>The pointer's state as handlers see it.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>
    /// Every raycast-target element under a screen point, front to back. Hidden objects, disabled graphics and
    /// elements outside an enabled canvas are left out.
    /// </summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var order = new UiOrder().BackToFront(Runtime);
        var results = new List<RaycastResult>();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var (graphic, canvas) = order[i];
            if (graphic.RaycastTarget && graphic.HitTest(screenPoint))
            {
                results.Add(new RaycastResult(graphic.GameObject, graphic, canvas, i));
            }
        }

        return results;
    }

    // the front-most hit of RaycastAll, made again only when it is another element than last frame's
    private RaycastResult? RaycastFirst(Vector2 screenPoint)
    {
        var list = order.BackToFront(Runtime);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var (graphic, canvas) = list[i];
            if (graphic.RaycastTarget && graphic.HitTest(screenPoint))
            {
                return pointer.CurrentRaycast is { } last && last.Graphic == graphic && last.Canvas == canvas && last.DrawIndex == i
                    ? last
                    : new RaycastResult(graphic.GameObject, graphic, canvas, i);
            }
        }

        return null;
    }

    /// <summary>What to draw this frame, back to front (see <see cref="UiDrawList"/>).</summary>
    public IReadOnlyList<UiDrawItem> DrawList() => UiDrawList.Build(Runtime, this);

    /// <summary>Moves the selection (focus); the old object is told first, then the new one.</summary>
    public void SetSelected(GameObject? go)
    {
        if (go == Selected)
        {
            return;
        }

        var old = Selected;
        Selected = go;
        Send<ISelectHandler>(old, h => h.OnDeselect(), nameof(ISelectHandler.OnDeselect));
        if (Selected == go)
        {
            Send<ISelectHandler>(go, h => h.OnSelect(), nameof(ISelectHandler.OnSelect));
        }
    }

    /// <inheritdoc />
    public void OnSceneLoaded(GameRuntime rt)
    {
        hovered.Clear();
        Selected = null;
        FocusFromKeys = false;
        shownFirst.Clear();
        pointer.PointerEnter = null;
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
    }

    /// <inheritdoc />
    public void OnInput(GameRuntime rt)
    {
        GrowToFit.Apply(Runtime);
        var input = Runtime.Input;
        if (Selected is { } sel && !sel.ActiveInHierarchy)
        {
            SetSelected(null);
        }

        var pos = input.PointerPosition;
        pointer.Delta = pos - lastPosition;
        pointer.Position = pos;
        pointer.CurrentRaycast = RaycastFirst(pos);
        var current = pointer.CurrentRaycast?.GameObject;
        UpdateHover(current);

        if (input.PointerDown)
        {
            Press(current);
        }

        if (input.PointerHeld && !input.PointerUp)
        {
            Drag(pos);
        }

        if (input.PointerUp)
        {
            Release(current);
        }

        lastPosition = pos;
        Navigate(input);

        if (Selected?.GetComponent<InputField>() is { IsActiveAndEnabled: true, IsFocused: true } field)
        {
            try
            {
                field.ProcessKeyboard(input, Runtime.Time.UnscaledTime);
            }
            catch (Exception ex)
            {
                Runtime.ReportException(ex, $"{field.Name} (InputField) keyboard");
            }
        }
    }

    /// <summary>The nearest object from <paramref name="go"/> up its parents that has a live handler of type <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? go)
        where T : class
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            if (HasLive<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    private static IEnumerable<T> Live<T>(GameObject go)
        where T : class => go.Components.Where(IsLive).OfType<T>();

    // Live<T>(go).Any() without the iterators (asked for every drawn element every frame)
    private static bool HasLive<T>(GameObject go)
        where T : class
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsLive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private void UpdateHover(GameObject? current)
    {
        pointer.PointerEnter = current;
        chain.Clear();
        for (var o = current; o is not null; o = o.Parent)
        {
            chain.Add(o);
        }

        changedHover.Clear();
        foreach (var h in hovered)
        {
            if (!chain.Contains(h))
            {
                changedHover.Add(h);
            }
        }

        // a handler may move the pointer's targets again: the lists are copied before anything is sent
        foreach (var left in changedHover.Count == 0 ? [] : changedHover.ToArray())
        {
            hovered.Remove(left);
            Send<IPointerExitHandler>(left, h => h.OnPointerExit(pointer), nameof(IPointerExitHandler.OnPointerExit));
        }

        changedHover.Clear();
        foreach (var c in chain)
        {
            if (!hovered.Contains(c))
            {
                changedHover.Add(c);
            }
        }

        foreach (var entered in changedHover.Count == 0 ? [] : changedHover.ToArray())
        {
            hovered.Add(entered);
            Send<IPointerEnterHandler>(entered, h => h.OnPointerEnter(pointer), nameof(IPointerEnterHandler.OnPointerEnter));
        }
    }

    private void Press(GameObject? current)
    {
        pointer.PressPosition = pointer.Position;
        pointer.EligibleForClick = true;
        pointer.UseDragThreshold = true;
        pointer.Dragging = false;

        // pressing anything else (or nothing) moves the focus away from an input field
        FocusFromKeys = false;
        SetSelected(FindHandler<ISelectHandler>(current));

        var press = FindHandler<IPointerDownHandler>(current);
        Send<IPointerDownHandler>(press, h => h.OnPointerDown(pointer), nameof(IPointerDownHandler.OnPointerDown));
        pointer.PointerPress = press ?? FindHandler<IPointerClickHandler>(current);
        pointer.PointerDrag = FindHandler<IDragHandler>(current);
        Send<IInitializePotentialDragHandler>(pointer.PointerDrag, h => h.OnInitializePotentialDrag(pointer), nameof(IInitializePotentialDragHandler.OnInitializePotentialDrag));
    }

    private void Drag(Vector2 pos)
    {
        if (pointer.PointerDrag is null)
        {
            return;
        }

        if (!pointer.Dragging && (!pointer.UseDragThreshold || Vector2.Distance(pos, pointer.PressPosition) >= DragThreshold))
        {
            pointer.Dragging = true;
            Send<IBeginDragHandler>(pointer.PointerDrag, h => h.OnBeginDrag(pointer), nameof(IBeginDragHandler.OnBeginDrag));

            // a drag taken by another object than the pressed one cancels the press
            if (pointer.PointerPress is { } press && press != pointer.PointerDrag)
            {
                Send<IPointerUpHandler>(press, h => h.OnPointerUp(pointer), nameof(IPointerUpHandler.OnPointerUp));
                pointer.EligibleForClick = false;
                pointer.PointerPress = null;
            }
        }

        if (pointer.Dragging && pointer.Delta != Vector2.Zero && pointer.PointerDrag is { } target)
        {
            Send<IDragHandler>(target, h => h.OnDrag(pointer), nameof(IDragHandler.OnDrag));
        }
    }

    private void Release(GameObject? current)
    {
        var press = pointer.PointerPress;
        Send<IPointerUpHandler>(press, h => h.OnPointerUp(pointer), nameof(IPointerUpHandler.OnPointerUp));
        if (press is not null && pointer.EligibleForClick && press == FindHandler<IPointerClickHandler>(current))
        {
            Send<IPointerClickHandler>(press, h => h.OnPointerClick(pointer), nameof(IPointerClickHandler.OnPointerClick));
        }

        if (pointer.Dragging)
        {
            Send<IEndDragHandler>(pointer.PointerDrag, h => h.OnEndDrag(pointer), nameof(IEndDragHandler.OnEndDrag));
        }

        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
    }

    private void Send<T>(GameObject? go, Action<T> call, string what)
        where T : class
    {
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        foreach (var handler in Live<T>(go).ToList())
        {
            try
            {
                call(handler);
            }
            catch (Exception ex)
            {
                Runtime.ReportException(ex, $"{handler}.{what}");
            }
        }
    }
}

/// <summary>
/// The drawing order of every UI element, shared by the hit test and the draw list. An instance fills the same
/// lists every time it is asked, so a caller that asks each frame allocates nothing; the list it returns holds
/// until that instance is asked again.
/// </summary>
internal sealed class UiOrder
{
    private readonly List<Canvas> canvases = [];
    private readonly List<(Graphic Graphic, Canvas Canvas)> list = [];

    /// <summary>Every drawn graphic with its root canvas, back to front.</summary>
    public List<(Graphic Graphic, Canvas Canvas)> BackToFront(GameRuntime runtime)
    {
        RootCanvases(runtime, canvases);
        list.Clear();
        foreach (var canvas in canvases)
        {
            Walk(canvas.GameObject, canvas, list);
        }

        return list;
    }

    /// <summary>The shown, enabled root canvases of the runtime's scenes, by sort order (equal ones in tree order).</summary>
    public static void RootCanvases(GameRuntime runtime, List<Canvas> canvases)
    {
        canvases.Clear();
        foreach (var scene in (ReadOnlySpan<Scene>)[runtime.Scene, runtime.Persistent])
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
            {
                FindCanvases(roots[i], canvases);
            }
        }

        // by sort order, keeping the tree order of equal ones (insertion sort: a screen has a handful)
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            for (; j >= 0 && canvases[j].SortOrder > c.SortOrder; j--)
            {
                canvases[j + 1] = canvases[j];
            }

            canvases[j + 1] = c;
        }
    }

    // a plain recursion over shown objects that stops at the first canvas: everything under it is that canvas's
    private static void FindCanvases(GameObject go, List<Canvas> found)
    {
        if (!go.ActiveSelf)
        {
            return;
        }

        if (go.GetComponent<Canvas>() is { } canvas)
        {
            if (canvas.Enabled)
            {
                found.Add(canvas);
            }

            return;
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindCanvases(children[i], found);
        }
    }

    private static void Walk(GameObject go, Canvas root, List<(Graphic, Canvas)> list)
    {
        if (!go.ActiveSelf || go.GetComponent<Canvas>() is { Enabled: false })
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g)
            {
                list.Add((g, root));
            }
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], root, list);
        }
    }
}
