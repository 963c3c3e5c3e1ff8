using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// A drawn UI element: a colour, a flag that says whether the hit test sees it, and the element's rectangle.
/// Hidden objects and disabled graphics are neither drawn nor hit; neither is a graphic outside every canvas.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The element's colour (a picture is multiplied by it).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>True when pointer events and <see cref="EventSystem.RaycastAll"/> see this element.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// True for a layer over the whole screen (the read-aloud overlay) that must not keep the keyboard focus from
    /// the elements under it, even while it takes taps.
    /// </summary>
    public bool PassesFocus { get; set; }

    /// <summary>The tint a selectable puts on its target graphic for its state (white when none).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color EffectiveColor => Color * StateTint;

    /// <summary>The element's rectangle (added to the object when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The canvas the element is under, or null.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>True when the element is drawn this frame: shown, enabled, under an enabled canvas.</summary>
    public bool IsDrawn => IsActiveAndEnabled && Canvas is { Enabled: true } c && c.RootCanvas.Enabled;

    /// <summary>True when the screen point falls on the element (its rectangle).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ScreenRect.Contains(screenPoint);
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The picture is stretched over the rectangle.</summary>
    Simple,

    /// <summary>The picture's border stays unscaled and its middle stretches (the back-end knows the borders).</summary>
    Sliced,

    /// <summary>Only a part of the picture is drawn, by <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>How a filled image grows.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,

    /// <summary>Clockwise around the centre, starting at the top.</summary>
    Radial360,
}

/// <summary>A picture (by name from the content) tinted by the colour; without a picture, a plain rectangle of the colour.</summary>
public class Image : Graphic
{
    /// <summary>The picture's name in the content, or null for a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>How the picture fills the rectangle.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>For a sliced image: false leaves the middle out, drawing only the border.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>For a filled image: the part drawn, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>For a filled image: the direction of growth.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>For a filled image: 0 grows from the left or bottom, 1 from the right or top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Keeps the picture's width-to-height ratio inside the rectangle (centred), when its size is known.</summary>
    public bool PreserveRatio { get; set; }
}

/// <summary>A texture drawn as it is: a named picture or a live render image (a device camera's frame).</summary>
public class RawImage : Graphic
{
    /// <summary>The picture's name in the content, when it shows one.</summary>
    public string? Texture { get; set; }

    /// <summary>A live image (camera frame, render target), drawn in place of <see cref="Texture"/> when set.</summary>
    public RenderImage? Image { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public UiRect UvRect { get; set; } = new(0, 0, 1, 1);
}

/// <summary>Tells picture sizes to the UI (for images that keep their proportions); the content or the window back-end provides it as a runtime service.</summary>
public interface IPictureInfo
{
    /// <summary>The picture's size in pixels, or null when unknown.</summary>
    Vector2? SizeOf(string picture);
}
