using System.Numerics;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// Switches a pet model between idle, walking and flying: "isWalking" follows the steering input, "isFlying"
/// follows a downward ground ray from the armature. The three pet models each have their own subclass.
/// </summary>
public abstract class PetAnimationStateController : Behaviour
{
    private static readonly Key[] WalkKeys = [Key.W, Key.A, Key.S, Key.D];

    /// <summary>Half the height of the pet's box collider, taken when the scene starts.</summary>
    public float distToGround;

    /// <summary>Extra ray length below the collider.</summary>
    public float groundRaycastTolerance = 0.3f;

    /// <summary>The model's skeleton root; the ground ray starts at its position.</summary>
    public GameObject? Armature;

    private Animator? animator;

    /// <summary>True when a downward ray from the armature hits the ground layer within reach.</summary>
    public bool groundCheck()
    {
        var origin = (Armature ?? GameObject).Transform.Position;
        return Runtime.Physics is { } physics
            && physics.Raycast(origin, -new Vector3(0, 1, 0), distToGround + groundRaycastTolerance, Layers.MaskOf(Layers.Ground), out _);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var box = GetComponent<BoxCollider>() ?? GameObject.GetComponentInChildren<BoxCollider>();
        distToGround = box is null ? 0f : box.Size.Y * box.Transform.LossyScale.Y / 2f;
        animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (animator is null)
        {
            return;
        }

        var input = Runtime.Input;
        var moving = false;
        foreach (var key in WalkKeys)
        {
            moving |= input.GetKey(key) || input.GetKeyDown(key);
        }

        moving |= input.GetAxis("Horizontal") != 0f || input.GetAxis("Vertical") != 0f;
        var walking = animator.GetBool("isWalking");
        if (walking && !moving)
        {
            animator.SetBool("isWalking", false);
        }
        else if (!walking && moving)
        {
            animator.SetBool("isWalking", true);
        }

        var flying = animator.GetBool("isFlying");
        var grounded = groundCheck();
        if (!grounded && !flying)
        {
            animator.SetBool("isFlying", true);
        }
        else if (flying && grounded)
        {
            animator.SetBool("isFlying", false);
        }
    }
}
