using System.Numerics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>How a canvas maps its reference units to screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One reference unit is one pixel times <see cref="Canvas.ConstantScaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is stretched to the screen, blending width and height by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// A screen-space overlay: the root of a tree of UI elements. It covers the whole screen; the sizes and positions
/// of its elements are in reference units (a 1280×720 screen by default) scaled to the screen size the runtime
/// reports. Canvases with a higher <see cref="SortOrder"/> are drawn over (and hit before) lower ones.
/// A canvas inside another canvas is part of the outer one's drawing order.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Drawing order among root canvases: higher is in front. Equal orders follow the scene order.</summary>
    public int SortOrder { get; set; }

    /// <summary>How reference units map to pixels.</summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout is authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = ReferenceScreen.Size;

    /// <summary>0 scales by the width ratio only, 1 by the height ratio only; between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>The scale used by <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor { get; set; } = 1f;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas => GameObject.Parent?.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas this one belongs to (itself when it is a root).</summary>
    public Canvas RootCanvas => GameObject.Parent?.GetComponentInParent<Canvas>()?.RootCanvas ?? this;

    /// <summary>The screen size the canvas covers: the runtime's, or the reference while detached.</summary>
    public Vector2 ScreenSize => GameObject.Scene is { } scene
        ? new Vector2(scene.Runtime.ScreenSize.Width, scene.Runtime.ScreenSize.Height)
        : ReferenceResolution;

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas)
            {
                return RootCanvas.ScaleFactor;
            }

            if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            {
                return ConstantScaleFactor;
            }

            var screen = ScreenSize;
            var logW = MathF.Log2(screen.X / ReferenceResolution.X);
            var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
            var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, logW + ((logH - logW) * match));
        }
    }

    /// <summary>The rectangle a root canvas covers: the whole screen. A nested canvas covers its own rect.</summary>
    public UiRect ScreenRect => IsRootCanvas || GetComponent<RectTransform>() is not { } rt
        ? new UiRect(0, 0, ScreenSize.X, ScreenSize.Y)
        : rt.ScreenRect;
}
