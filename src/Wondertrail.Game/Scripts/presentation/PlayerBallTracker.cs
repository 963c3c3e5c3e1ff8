using System.Numerics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Keeps its object (a camera) at a fixed offset from the ball, after every update.</summary>
public class PlayerBallTracker : Behaviour
{
    public GameObject target = null!;
    public float xOffset;
    public float yOffset;
    public float zOffset;
    public Vector3 offset;

    protected override void Start() => offset = new Vector3(xOffset, yOffset, zOffset);

    protected override void LateUpdate() => Transform.Position = target.Transform.Position + offset;
}
