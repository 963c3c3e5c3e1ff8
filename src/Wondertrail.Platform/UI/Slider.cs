using System.Numerics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>The direction in which a slider's or scroll bar's value grows on screen.</summary>
public enum SlideDirection
{
    /// <summary>Minimum at the left.</summary>
    LeftToRight,

    /// <summary>Minimum at the right.</summary>
    RightToLeft,

    /// <summary>Minimum at the bottom.</summary>
    BottomToTop,

    /// <summary>Minimum at the top.</summary>
    TopToBottom,
}

/// <summary>Shared geometry of sliders and scroll bars.</summary>
internal static class Slide
{
    public static bool IsVertical(SlideDirection d) => d is SlideDirection.BottomToTop or SlideDirection.TopToBottom;

    /// <summary>
    /// Which way an arrow moves a value along a bar laid out in <paramref name="d"/>: +1 towards its maximum, -1
    /// towards its minimum, null for an arrow across the bar (it moves the focus instead).
    /// </summary>
    public static int? Towards(NavigationDirection arrow, SlideDirection d)
    {
        var along = IsVertical(d) ? arrow is NavigationDirection.Up or NavigationDirection.Down : arrow is NavigationDirection.Left or NavigationDirection.Right;
        if (!along)
        {
            return null;
        }

        var up = arrow is NavigationDirection.Right or NavigationDirection.Up;
        return up != (d is SlideDirection.RightToLeft or SlideDirection.TopToBottom) ? 1 : -1;
    }

    /// <summary>The fraction 0..1 of <paramref name="rect"/> at which <paramref name="point"/> lies, in the direction.</summary>
    public static float Fraction(UiRect rect, Vector2 point, SlideDirection d)
    {
        var t = IsVertical(d)
            ? (rect.Height > 0 ? (point.Y - rect.Y) / rect.Height : 0f)
            : (rect.Width > 0 ? (point.X - rect.X) / rect.Width : 0f);
        t = Math.Clamp(t, 0f, 1f);
        return d is SlideDirection.RightToLeft or SlideDirection.BottomToTop ? 1f - t : t;
    }

    /// <summary>Anchors an element to span the part from..to (fractions in the direction) of its parent.</summary>
    public static void Span(RectTransform? rt, float from, float to, SlideDirection d)
    {
        if (rt is null)
        {
            return;
        }

        var (a, b) = d is SlideDirection.RightToLeft or SlideDirection.BottomToTop ? (1f - to, 1f - from) : (from, to);
        if (IsVertical(d))
        {
            rt.AnchorMin = new Vector2(0f, a);
            rt.AnchorMax = new Vector2(1f, b);
        }
        else
        {
            rt.AnchorMin = new Vector2(a, 0f);
            rt.AnchorMax = new Vector2(b, 1f);
        }
    }
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> that the player sets by pressing or dragging
/// along the slider's rectangle. The fill is stretched from the minimum end to the value, the handle placed at it.
/// The value is kept as set and clamped (and rounded, with whole numbers) when read, so scene data may set the
/// value before the range.
/// </summary>
public class Slider : Selectable, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private float value;

    /// <summary>The lowest value.</summary>
    public float MinValue { get; set; }

    /// <summary>The highest value.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>True restricts the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Where the minimum is.</summary>
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>The element stretched from the minimum end to the value, if any.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>The element placed at the value, if any.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>The value, clamped to the range. Setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (Value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Raised with the new value after it changed.</summary>
    public SceneEvent<float> OnValueChanged { get; set; } = new();

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        MoveTo(eventData.Position);
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData) => MoveTo(eventData.Position);

    /// <summary>Along the slider's own axis an arrow moves the value a tenth of its range (one for whole numbers).</summary>
    public override bool OnMove(NavigationDirection direction)
    {
        if (Slide.Towards(direction, Direction) is not { } sign || !Interactable)
        {
            return false;
        }

        Value += sign * (WholeNumbers ? 1f : Math.Abs(MaxValue - MinValue) / 10f);
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void MoveTo(Vector2 point)
    {
        if (IsActiveAndEnabled && Interactable)
        {
            NormalizedValue = Slide.Fraction(RectTransform.ScreenRect, point, Direction);
        }
    }

    private float Clamp(float v)
    {
        var (lo, hi) = MinValue <= MaxValue ? (MinValue, MaxValue) : (MaxValue, MinValue);
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        var before = Value;
        value = v;
        var after = Value;
        UpdateVisuals();
        if (notify && after != before)
        {
            OnValueChanged.Invoke(after, GameObject.Scene?.Runtime);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        Slide.Span(FillRect, 0f, n, Direction);
        Slide.Span(HandleRect, n, n, Direction);
    }
}

/// <summary>
/// A scroll bar: <see cref="Value"/> 0..1 is the position of a handle whose length is <see cref="Size"/> of the bar.
/// Pressing the bar outside the handle brings the handle's centre there; dragging moves it with the pointer.
/// </summary>
public class Scrollbar : Selectable, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    private float value;
    private float size = 0.2f;
    private Vector2 grabOffset;

    /// <summary>Where the value 0 is.</summary>
    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>The handle, if any.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>More than 1 limits the value to that many evenly spaced steps.</summary>
    public int NumberOfSteps { get; set; }

    /// <summary>The position 0..1. Setting a different value raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get
        {
            var v = Math.Clamp(value, 0f, 1f);
            return NumberOfSteps > 1 ? MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1) : v;
        }

        set => Set(value, notify: true);
    }

    /// <summary>The handle's length as a fraction 0..1 of the bar.</summary>
    public float Size
    {
        get => size;
        set
        {
            size = Math.Clamp(value, 0f, 1f);
            UpdateVisuals();
        }
    }

    /// <summary>Raised with the new value after it changed.</summary>
    public SceneEvent<float> OnValueChanged { get; set; } = new();

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActiveAndEnabled || !Interactable)
        {
            return;
        }

        var handle = HandleRect?.ScreenRect;
        grabOffset = handle is { } h && h.Contains(eventData.Position) ? eventData.Position - h.Center : Vector2.Zero;
        MoveTo(eventData.Position);
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <summary>Along the bar's own axis an arrow moves the handle one step (a tenth when the bar has no steps).</summary>
    public override bool OnMove(NavigationDirection direction)
    {
        if (Slide.Towards(direction, Direction) is not { } sign || !Interactable)
        {
            return false;
        }

        Value = Math.Clamp(Value + (sign * (NumberOfSteps > 1 ? 1f / (NumberOfSteps - 1) : 0.1f)), 0f, 1f);
        return true;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && Interactable)
        {
            MoveTo(eventData.Position);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void MoveTo(Vector2 point)
    {
        // the handle's centre follows the pointer (less where it was grabbed); its travel is the bar less its length
        var centre = Slide.Fraction(RectTransform.ScreenRect, point - grabOffset, Direction);
        var travel = 1f - size;
        Value = travel <= 0f ? 0f : (centre - (size / 2f)) / travel;
    }

    private void Set(float v, bool notify)
    {
        var before = Value;
        value = Math.Clamp(v, 0f, 1f);
        var after = Value;
        UpdateVisuals();
        if (notify && after != before)
        {
            OnValueChanged.Invoke(after, GameObject.Scene?.Runtime);
        }
    }

    private void UpdateVisuals()
    {
        var start = Value * (1f - size);
        Slide.Span(HandleRect, start, start + size, Direction);
    }
}
