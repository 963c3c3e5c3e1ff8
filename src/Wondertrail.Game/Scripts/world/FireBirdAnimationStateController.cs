namespace Wondertrail.Game.Scripts.World;

/// <summary>Idle, walking and flying poses of the firebird.</summary>
public class FireBirdAnimationStateController : PetAnimationStateController
{
}
