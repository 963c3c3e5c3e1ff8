namespace Wondertrail.Game.Scripts.World;

/// <summary>The dragon's walk cycle ("walk") slides it along +X at "DragSpeed".</summary>
public class DragonRootWalk : PetRootMotion
{
    /// <inheritdoc />
    protected override string StateName => "walk";

    /// <inheritdoc />
    protected override string SpeedParameter => "DragSpeed";
}
