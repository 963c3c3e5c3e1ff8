using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// The read-aloud speaker icon: a tap (or Enter while it has the focus) switches read-aloud mode (the parent overlay
/// catching taps and showing its tint); a drag moves the icon, refusing each axis on its own where the icon would
/// leave the screen. The icon says which way the mode is: its caption reads "Read: on" or "Read: off" and its colour
/// changes with it.
/// </summary>
public class TTSIconScript : Behaviour, IBeginDragHandler, IDragHandler, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The icon's colour while the mode is off.</summary>
    public static readonly Color OffColour = Color.FromBytes(126, 200, 227);

    /// <summary>The icon's colour while the mode is on.</summary>
    public static readonly Color OnColour = Color.FromBytes(255, 211, 77);

    /// <summary>Icon position minus pointer position when the drag began (X, Y); the icon's depth then (Z).</summary>
    public Vector3 offset;

    /// <summary>A drag is under way or has just ended (the tap that ends it does not switch the mode).</summary>
    public bool dragStart;

    private Image Overlay => GameObject.Parent!.GetComponent<Image>()!;

    private RectTransform Rect => GetComponent<RectTransform>()!;

    protected override void Start()
    {
        dragStart = false;
        Overlay.RaycastTarget = false;
        Overlay.FillCenter = false;
        ShowState();
    }

    /// <summary>Enter or the gamepad's A on the focused icon switches the mode, as a tap does.</summary>
    public void OnSubmit()
    {
        dragStart = false;
        Toggle();
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData eventData)
    {
        dragStart = true;
        var icon = Rect.ScreenPosition;
        offset = new Vector3(icon.X - eventData.Position.X, icon.Y - eventData.Position.Y, Transform.LocalPosition.Z);
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        var rect = Rect;
        var before = rect.ScreenPosition;
        rect.ScreenPosition = new Vector2(eventData.Position.X + offset.X, eventData.Position.Y + offset.Y);
        SetDepth(offset.Z);

        var corners = rect.ScreenCorners;
        var minX = corners.Min(c => c.X);
        var maxX = corners.Max(c => c.X);
        var minY = corners.Min(c => c.Y);
        var maxY = corners.Max(c => c.Y);
        var (width, height) = Runtime.ScreenSize;
        if (minY < 0 || maxY > height)
        {
            rect.ScreenPosition = new Vector2(rect.ScreenPosition.X, before.Y);
            SetDepth(0);
        }

        if (minX < 0 || maxX > width)
        {
            rect.ScreenPosition = new Vector2(before.X, rect.ScreenPosition.Y);
            SetDepth(0);
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (dragStart)
        {
            dragStart = false;
            return;
        }

        Toggle();
    }

    private void Toggle()
    {
        var overlay = Overlay;
        overlay.RaycastTarget = !overlay.RaycastTarget;
        overlay.FillCenter = !overlay.FillCenter;
        ShowState();
    }

    private void ShowState()
    {
        var on = Overlay.RaycastTarget;
        if (GetComponent<Image>() is { } icon)
        {
            icon.Color = on ? OnColour : OffColour;
        }

        if (GameObject.GetComponentInChildren<Text>() is { } caption)
        {
            caption.Value = on ? "Read: on" : "Read: off";
        }
    }

    private void SetDepth(float z) => Transform.LocalPosition = Transform.LocalPosition with { Z = z };
}
