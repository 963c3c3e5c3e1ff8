namespace Wondertrail.Game.Scripts.World;

/// <summary>Idle, walking and flying poses of the unicorn.</summary>
public class UnicornAnimationStateController : PetAnimationStateController
{
}
