using System.Numerics;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Rolls its ball by torque from the "Horizontal" and "Vertical" axes.</summary>
public class PlayerBallController : Behaviour
{
    /// <summary>Torque per unit of axis per second.</summary>
    public float ballSpeed = 10f;

    protected override void Update()
    {
        var h = Runtime.Input.GetAxis("Horizontal");
        var v = Runtime.Input.GetAxis("Vertical");
        var dt = Runtime.Time.DeltaTime;
        GetComponent<Rigidbody>()!.AddTorque(new Vector3(h * ballSpeed * dt, 0, v * ballSpeed * dt));
    }
}
