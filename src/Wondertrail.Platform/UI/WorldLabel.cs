using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// Keeps a UI element over a point of the 3D world: after every frame's updates it moves its rectangle (anchored
/// at its parent's top-left corner) to where <see cref="Target"/> plus <see cref="Offset"/> appears through the
/// main camera, so a sign's name stays on the sign. Behind the camera or without one, the element is moved out of
/// sight. Main thread.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    private static readonly Vector2 OutOfSight = new(-100000, -100000);

    /// <summary>The object the element labels.</summary>
    public GameObject? Target { get; set; }

    /// <summary>The labelled point relative to the target's position, in world units.</summary>
    public Vector3 Offset { get; set; }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        var camera = Camera.Main(Runtime);
        if (Target is null || camera is null)
        {
            rect.AnchoredPosition = OutOfSight;
            return;
        }

        var screen = camera.WorldToScreenPoint(Target.Transform.Position + Offset);
        rect.AnchoredPosition = screen.Z <= 0
            ? OutOfSight
            : rect.ScreenToParentLocal(new Vector2(screen.X, camera.PixelHeight - screen.Y));
    }
}
