namespace Wondertrail.Game.Scripts.World;

/// <summary>The unicorn's walk cycle ("trot") slides it along +X at "TrotSpeed".</summary>
public class UniRootTrot : PetRootMotion
{
    /// <inheritdoc />
    protected override string StateName => "trot";

    /// <inheritdoc />
    protected override string SpeedParameter => "TrotSpeed";
}
