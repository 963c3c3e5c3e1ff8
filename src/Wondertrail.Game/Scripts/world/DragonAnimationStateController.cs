namespace Wondertrail.Game.Scripts.World;

/// <summary>Idle, walking and flying poses of the dragon.</summary>
public class DragonAnimationStateController : PetAnimationStateController
{
}
