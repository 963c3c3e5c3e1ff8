using System.Numerics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// The rectangle of a UI element, relative to its parent's rectangle, in reference units; Y runs down.
/// The anchors are fractions of the parent's rectangle (0,0 its top-left corner, 1,1 its bottom-right): with equal
/// anchors the element has the size <see cref="SizeDelta"/> and its <see cref="Pivot"/> sits
/// <see cref="AnchoredPosition"/> from the anchor point; with spread anchors the element stretches with the parent
/// and <see cref="SizeDelta"/> is added to the stretched size. The object's local scale scales the element and
/// everything under it about the pivot. Nothing is cached: the screen rectangle is computed from the parent chain
/// up to the canvas on each read. At a larger reading text size an element may be grown to fit its text
/// (<see cref="FitContent"/>, <see cref="GrowToFit"/>): the growth is added on top of the element's own size and
/// position, which stay as the scene set them.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The anchor of the top-left corner, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The anchor of the bottom-right corner, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element (fraction of its own size) that the anchored position places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The pivot's offset from the anchors' reference point, in reference units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size added to the distance between the anchors, in reference units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>
    /// True when the element sizes to its content: at a larger reading text size it grows so that its texts and its
    /// children's grown boxes fit, and the children laid out below a grown one move down with it (a speech bubble
    /// and its lines, its answers and its Continue button). A button always fits its caption.
    /// </summary>
    public bool FitContent { get; set; }

    /// <summary>The size added by <see cref="GrowToFit"/>, in reference units; zero at the normal text size.</summary>
    public Vector2 GrownSize { get; internal set; }

    /// <summary>The move added to <see cref="AnchoredPosition"/> by <see cref="GrowToFit"/>, in reference units.</summary>
    public Vector2 GrownShift { get; internal set; }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>The element's rectangle in screen pixels.</summary>
    public UiRect ScreenRect => Resolve().Rect;

    /// <summary>Screen pixels per reference unit at this element (canvas scale times the local scales on the way).</summary>
    public Vector2 Scale => Resolve().Scale;

    /// <summary>
    /// The pivot's position in screen pixels. Setting it moves the element (through <see cref="AnchoredPosition"/>)
    /// so that its pivot lands there; drags use it.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var r = ScreenRect;
            return r.Min + (r.Size * Pivot);
        }

        set
        {
            var (_, scale) = ParentFrame();
            var now = ScreenPosition;
            if (scale.X != 0 && scale.Y != 0)
            {
                AnchoredPosition += (value - now) / scale;
            }
        }
    }

    /// <summary>The four corners in screen pixels: top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2[] ScreenCorners
    {
        get
        {
            var r = ScreenRect;
            return [r.Min, new(r.XMax, r.Y), r.Max, new(r.X, r.YMax)];
        }
    }

    /// <summary>Sets the size in reference units for equal anchors (<see cref="SizeDelta"/>).</summary>
    public void SetSize(float width, float height) => SizeDelta = new Vector2(width, height);

    /// <summary>Anchors the element to stretch over the whole parent rectangle with no margin.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Maps a screen point into reference units relative to the parent rectangle's top-left corner.</summary>
    public Vector2 ScreenToParentLocal(Vector2 screen)
    {
        var (rect, scale) = ParentFrame();
        return (screen - rect.Min) / scale;
    }

    internal (UiRect Rect, Vector2 Scale) Resolve()
    {
        if (GetComponent<Canvas>() is { IsRootCanvas: true } canvas)
        {
            var s = canvas.ScaleFactor;
            return (canvas.ScreenRect, new Vector2(s, s));
        }

        var (p, parentScale) = ParentFrame();
        var local = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var scale = parentScale * local;
        var aMin = p.Min + (p.Size * AnchorMin);
        var aMax = p.Min + (p.Size * AnchorMax);
        var stretched = aMax - aMin;
        var size = (stretched * local) + ((SizeDelta + GrownSize) * scale);
        var pivotPoint = aMin + (stretched * Pivot) + ((AnchoredPosition + GrownShift) * parentScale);
        var min = pivotPoint - (size * Pivot);
        return (new UiRect(min.X, min.Y, size.X, size.Y), scale);
    }

    // sets the growth so that the element lands on the screen rectangle wanted, inside a parent that lands on its own
    internal void GrowTo(UiRect wanted, UiRect parent, Vector2 parentScale)
    {
        var local = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var scale = parentScale * local;
        if (scale.X == 0 || scale.Y == 0)
        {
            return;
        }

        var aMin = parent.Min + (parent.Size * AnchorMin);
        var stretched = (parent.Min + (parent.Size * AnchorMax)) - aMin;
        GrownSize = ((wanted.Size - (stretched * local)) / scale) - SizeDelta;
        GrownShift = ((wanted.Min + (wanted.Size * Pivot) - aMin - (stretched * Pivot)) / parentScale) - AnchoredPosition;
    }

    internal (UiRect Rect, Vector2 Scale) ParentFrame()
    {
        for (var o = GameObject.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<RectTransform>() is { } rt)
            {
                return rt.Resolve();
            }

            if (o.GetComponent<Canvas>() is { } c)
            {
                var s = c.ScaleFactor;
                return (c.ScreenRect, new Vector2(s, s));
            }
        }

        var (width, height) = GameObject.Scene is { } scene ? scene.Runtime.ScreenSize : ReferenceScreen.Pixels;
        return (new UiRect(0, 0, width, height), Vector2.One);
    }
}
