using System.Numerics;

namespace Wondertrail.Game.Scripts.World;

/// <summary>Out of the tower.</summary>
public class TowerExitCollider : TowerDoor
{
    /// <inheritdoc />
    public override Vector3 Destination => new(105f, 2.7f, 40f);
}
