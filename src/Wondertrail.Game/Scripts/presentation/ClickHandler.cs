using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Press and release events for a 3D object: a press of the pointer on the object's collider fires
/// <see cref="downEvent"/>; the release that follows, wherever it is, fires <see cref="upEvent"/>.
/// </summary>
public class ClickHandler : Behaviour
{
    /// <summary>Listeners of the press; may be empty.</summary>
    public SceneEvent? downEvent;

    /// <summary>Listeners of the release; may be empty.</summary>
    public SceneEvent? upEvent;

    private bool pressed;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.PointerDown && PointerOnCollider(input.PointerPosition))
        {
            pressed = true;
            OnMouseDown();
        }

        if (input.PointerUp && pressed)
        {
            pressed = false;
            OnMouseUp();
        }
    }

    /// <summary>The pointer went down on the object.</summary>
    public void OnMouseDown()
    {
        Runtime.Log.Info("down");
        downEvent?.Invoke(Runtime);
    }

    /// <summary>The pointer that went down on the object went up.</summary>
    public void OnMouseUp()
    {
        Runtime.Log.Info("up");
        upEvent?.Invoke(Runtime);
    }

    private bool PointerOnCollider(Vector2 pointer)
    {
        if (Runtime.Physics is not { } physics || Camera.Main(Runtime) is not { } camera)
        {
            return false;
        }

        // the pointer counts from the top-left of the screen, the camera from the bottom-left of its picture
        var (w, h) = Runtime.ScreenSize;
        var screen = new Vector2(pointer.X / w * camera.PixelWidth, (1f - (pointer.Y / h)) * camera.PixelHeight);
        var ray = camera.ScreenPointToRay(screen);
        return physics.Raycast(ray.Origin, ray.Direction, camera.FarClipPlane, ~0, out var hit) && (hit.Collider.GameObject == GameObject || hit.Collider.GameObject.IsDescendantOf(GameObject));
    }
}
