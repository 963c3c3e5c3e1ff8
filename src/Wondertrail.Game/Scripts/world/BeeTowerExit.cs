using System.Numerics;

namespace Wondertrail.Game.Scripts.World;

/// <summary>Out of the bee tower.</summary>
public class BeeTowerExit : TowerDoor
{
    /// <inheritdoc />
    public override Vector3 Destination => new(105f, 2.7f, 103f);
}
