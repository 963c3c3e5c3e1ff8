using System.Numerics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// What the event system knows about the pointer when it calls a handler. One instance lives per pointer; handlers
/// read it during the call (on the main thread, in the input phase of the frame).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The front-most element under the pointer this frame, if any.</summary>
    public RaycastResult? CurrentRaycast { get; internal set; }

    /// <summary>The front-most object under the pointer (the one enter and exit are about).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes drag events for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>True between drag begin and drag end.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while a release over the pressed object would count as a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set false in <see cref="IInitializePotentialDragHandler"/> to start dragging at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
}

/// <summary>The pointer came over the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Called once when the pointer's hovered chain comes to include this object.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left the object and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>Called once when the pointer's hovered chain stops including this object.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>The pointer went down over the object (the nearest handler up the parent chain gets it).</summary>
public interface IPointerDownHandler
{
    /// <summary>Called in the frame the pointer went down.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer that went down over the object went up (wherever it is now).</summary>
public interface IPointerUpHandler
{
    /// <summary>Called in the frame the pointer went up.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Pressed and released over the same object.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called in the frame of the release.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A drag may start from the object (called at the press, before any movement).</summary>
public interface IInitializePotentialDragHandler
{
    /// <summary>Called in the frame the pointer went down over a drag handler.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}

/// <summary>A drag started from the object.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called once when the pressed pointer has moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved during a drag that started from the object.</summary>
public interface IDragHandler
{
    /// <summary>Called in each frame the pointer moved while dragging.</summary>
    void OnDrag(PointerEventData eventData);
}

/// <summary>A drag that started from the object ended.</summary>
public interface IEndDragHandler
{
    /// <summary>Called in the frame the pointer went up after a drag.</summary>
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The object became or stopped being the selected one (focus).</summary>
public interface ISelectHandler
{
    /// <summary>Called when the event system selects the object.</summary>
    void OnSelect();

    /// <summary>Called when the selection moves away from the object.</summary>
    void OnDeselect();
}

/// <summary>
/// Takes the keyboard's Enter or Space and the gamepad's A while the object has the focus (main thread, input
/// phase). Every selectable is one; other clickable components (a tab) implement it to take part in the focus order.
/// </summary>
public interface ISubmitHandler
{
    /// <summary>The focused element was pressed from the keyboard or gamepad.</summary>
    void OnSubmit();
}

/// <summary>One element under a screen point.</summary>
/// <param name="GameObject">The element's object.</param>
/// <param name="Graphic">The graphic that was hit.</param>
/// <param name="Canvas">The root canvas it is drawn on.</param>
/// <param name="DrawIndex">Its position in the drawing order (higher is drawn later, in front).</param>
public sealed record RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int DrawIndex);
