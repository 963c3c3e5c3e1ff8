using System.Numerics;

namespace Wondertrail.Game.Scripts.World;

/// <summary>Into the tower.</summary>
public class TowerEntranceCollider : TowerDoor
{
    /// <inheritdoc />
    public override Vector3 Destination => new(107.11f, 2.7f, 47f);
}
