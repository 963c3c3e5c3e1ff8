using System.Numerics;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// Takes over a pet model's root motion: while the walk cycle plays (and no blend is under way) the model slides
/// along world +X at its speed parameter; the animation's own displacement is never applied.
/// </summary>
public abstract class PetRootMotion : Behaviour
{
    private Animator? animator;

    /// <summary>The walk cycle's state name.</summary>
    protected abstract string StateName { get; }

    /// <summary>The float parameter that sets the slide speed.</summary>
    protected abstract string SpeedParameter { get; }

    /// <inheritdoc />
    protected override void Start() => animator = GetComponent<Animator>();

    /// <inheritdoc />
    protected override void OnAnimatorMove()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null || !animator.GetCurrentAnimatorStateInfo(0).IsName(StateName) || animator.IsInTransition(0))
        {
            return;
        }

        Transform.Position += Vector3.UnitX * (animator.GetFloat(SpeedParameter) * Runtime.Time.DeltaTime);
    }
}
