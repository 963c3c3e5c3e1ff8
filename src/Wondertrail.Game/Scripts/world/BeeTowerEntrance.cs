using System.Numerics;

namespace Wondertrail.Game.Scripts.World;

/// <summary>Into the bee tower.</summary>
public class BeeTowerEntrance : TowerDoor
{
    /// <inheritdoc />
    public override Vector3 Destination => new(107.11f, 2.7f, 108f);
}
