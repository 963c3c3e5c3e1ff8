namespace Wondertrail.Game.Scripts.World;

/// <summary>The firebird's walk cycle ("walk") slides it along +X at "WalkSpeed".</summary>
public class BirdRootWalk : PetRootMotion
{
    /// <inheritdoc />
    protected override string StateName => "walk";

    /// <inheritdoc />
    protected override string SpeedParameter => "WalkSpeed";
}
