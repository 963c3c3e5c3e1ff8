using System.Numerics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>How an <see cref="AspectRatioFitter"/> sizes its element.</summary>
public enum AspectMode
{
    /// <summary>Leaves the size alone.</summary>
    None,

    /// <summary>Keeps the width and sets the height from it.</summary>
    WidthControlsHeight,

    /// <summary>Keeps the height and sets the width from it.</summary>
    HeightControlsWidth,

    /// <summary>The largest size that fits inside the parent.</summary>
    FitInParent,

    /// <summary>The smallest size that covers the parent.</summary>
    EnvelopeParent,
}

/// <summary>Keeps its element's width over height at <see cref="AspectRatio"/>, after every update (main thread).</summary>
public sealed class AspectRatioFitter : Behaviour
{
    /// <summary>How the size is chosen.</summary>
    public AspectMode AspectMode { get; set; } = AspectMode.EnvelopeParent;

    /// <summary>Width over height.</summary>
    public float AspectRatio { get; set; } = 1f;

    /// <summary>Applies the ratio now.</summary>
    public void Apply()
    {
        if (AspectMode == AspectMode.None || AspectRatio <= 0f || GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        var parent = GameObject.Parent?.GetComponent<RectTransform>() is { } p
            ? p.ScreenRect.Size / (p.Scale.X == 0 || p.Scale.Y == 0 ? Vector2.One : p.Scale)
            : ReferenceScreen.Size;
        var size = rt.SizeDelta;
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SizeDelta = size with { Y = size.X / AspectRatio };
                return;
            case AspectMode.HeightControlsWidth:
                rt.SizeDelta = size with { X = size.Y * AspectRatio };
                return;
        }

        var byWidth = new Vector2(parent.X, parent.X / AspectRatio);
        var byHeight = new Vector2(parent.Y * AspectRatio, parent.Y);
        var fit = AspectMode == AspectMode.FitInParent
            ? (byWidth.Y <= parent.Y ? byWidth : byHeight)
            : (byWidth.Y >= parent.Y ? byWidth : byHeight);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = fit;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate() => Apply();
}
