using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>The state a selectable shows.</summary>
public enum SelectionState
{
    /// <summary>At rest.</summary>
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,

    /// <summary>The pointer went down on it and is still over it.</summary>
    Pressed,

    /// <summary>It is the selected object.</summary>
    Selected,

    /// <summary>Not interactable.</summary>
    Disabled,
}

/// <summary>A direction the focus moves in.</summary>
public enum NavigationDirection
{
    /// <summary>Towards the top of the screen.</summary>
    Up,

    /// <summary>Towards the bottom of the screen.</summary>
    Down,

    /// <summary>Towards the left.</summary>
    Left,

    /// <summary>Towards the right.</summary>
    Right,
}

/// <summary>The tints of a selectable's target graphic by state (multiplied with the graphic's own colour).</summary>
public sealed class ColorBlock
{
    /// <summary>At rest.</summary>
    public Color Normal { get; set; } = Color.White;

    /// <summary>Under the pointer.</summary>
    public Color Highlighted { get; set; } = Color.FromBytes(245, 245, 245);

    /// <summary>Held down.</summary>
    public Color Pressed { get; set; } = Color.FromBytes(200, 200, 200);

    /// <summary>Selected (focused).</summary>
    public Color Selected { get; set; } = Color.FromBytes(245, 245, 245);

    /// <summary>Not interactable.</summary>
    public Color Disabled { get; set; } = Color.FromBytes(200, 200, 200, 128);

    /// <summary>The tint for a state.</summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// The base of interactive elements: an interactable flag and the tints its target graphic takes when the pointer is
/// over it, holds it down, when it is selected, or when it is not interactable. A non-interactable element still
/// takes pointer events (it stops them from reaching the elements behind it) but does nothing with them.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, ISubmitHandler
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private bool hovered;
    private bool held;
    private bool selected;

    /// <summary>False makes the element ignore the pointer and show its disabled tint.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                held = false;
            }

            ApplyTint();
        }
    }

    /// <summary>The graphic that takes the state tints; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? GameObject.GetComponent<Graphic>();
        set
        {
            if (targetGraphic is not null)
            {
                targetGraphic.StateTint = Color.White;
            }

            targetGraphic = value;
            ApplyTint();
        }
    }

    /// <summary>The tints by state.</summary>
    public ColorBlock Colors { get; set; } = new();

    /// <summary>
    /// The screen's main action: the focus goes here when it comes into view (when the scene starts, when its panel
    /// opens), so Enter or the gamepad's A presses it at once.
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>The screen's way back: Escape (the gamepad's B) presses it while it is in view.</summary>
    public bool Back { get; set; }

    /// <summary>
    /// One of a question's answers: while answers are in view the number keys press them in reading order (1 the
    /// first, 2 the next), and the first takes the focus when they come into view.
    /// </summary>
    public bool Choice { get; set; }

    /// <summary>Where Tab moves the focus from here, instead of the next element in reading order (a form read down its columns).</summary>
    public GameObject? NavigateNext { get; set; }

    /// <summary>Where Up moves the focus from here, instead of the nearest element above.</summary>
    public GameObject? NavigateUp { get; set; }

    /// <summary>Where Down moves the focus from here, instead of the nearest element below.</summary>
    public GameObject? NavigateDown { get; set; }

    /// <summary>Where Left moves the focus from here, instead of the nearest element to the left.</summary>
    public GameObject? NavigateLeft { get; set; }

    /// <summary>Where Right moves the focus from here, instead of the nearest element to the right.</summary>
    public GameObject? NavigateRight { get; set; }

    /// <summary>The state shown now.</summary>
    public SelectionState State =>
        !interactable ? SelectionState.Disabled
        : held && hovered ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : selected ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>The element's rectangle (added to the object when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The event system of the runtime, when one is installed.</summary>
    protected EventSystem? Events => Runtime.GetSystem<EventSystem>();

    /// <summary>The pointer came over the element.</summary>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyTint();
    }

    /// <summary>The pointer left the element.</summary>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyTint();
    }

    /// <summary>The pointer went down on the element.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (interactable)
        {
            held = true;
            ApplyTint();
        }
    }

    /// <summary>The pointer that went down on the element went up.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        ApplyTint();
    }

    /// <summary>The element became the selected object.</summary>
    public virtual void OnSelect()
    {
        selected = true;
        ApplyTint();
    }

    /// <summary>The selection moved away from the element.</summary>
    public virtual void OnDeselect()
    {
        selected = false;
        ApplyTint();
    }

    /// <summary>Enter, Space or the gamepad's A pressed the focused element; a click does the same by default.</summary>
    public virtual void OnSubmit()
    {
        if (IsActiveAndEnabled && Interactable && this is IPointerClickHandler click)
        {
            click.OnPointerClick(Events?.Pointer ?? new PointerEventData());
        }
    }

    /// <summary>
    /// An arrow key (or the pad) while the element has the focus; true when the element used it itself (a slider
    /// takes Left and Right), false to let the focus move.
    /// </summary>
    public virtual bool OnMove(NavigationDirection direction) => false;

    /// <inheritdoc />
    protected internal override void OnEnable() => ApplyTint();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        hovered = false;
        held = false;
        if (TargetGraphic is { } g)
        {
            g.StateTint = Color.White;
        }
    }

    private void ApplyTint()
    {
        if (TargetGraphic is { } g)
        {
            g.StateTint = Colors.For(State);
        }
    }
}

/// <summary>A push button: a click while interactable raises <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each click; holds the listeners bound in the scene data and those added by code.</summary>
    public SceneEvent OnClick { get; set; } = new();

    /// <summary>Raises the click as a pointer click would (when interactable and active).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && Interactable)
        {
            OnClick.Invoke(Runtime);
        }
    }

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData) => Press();
}
