using System.Numerics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Physics;

/// <summary>
/// The base of every collider. A trigger collider reports enter, stay and exit instead of blocking bodies.
/// Hidden objects and disabled colliders take no part in physics.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>True for a zone that reports overlaps instead of colliding.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The body this collider moves with: a <see cref="Rigidbody"/> on this object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The shape's half extents in local space, for bounds and broad queries.</summary>
    public abstract Vector3 LocalHalfExtents { get; }

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime.Physics?.ColliderEnabled(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime.Physics?.ColliderDisabled(this);
}

/// <summary>A box collider of a given size, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>The box's full size in local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <inheritdoc />
    public override Vector3 LocalHalfExtents => Size / 2f;
}

/// <summary>A capsule collider: a cylinder with hemispherical caps, along the local axis <see cref="Direction"/> (0 X, 1 Y, 2 Z).</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>The radius of the cylinder and caps.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The total height including the caps.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>The axis the capsule lies along: 0 X, 1 Y, 2 Z.</summary>
    public int Direction { get; set; } = 1;

    /// <inheritdoc />
    public override Vector3 LocalHalfExtents
    {
        get
        {
            var half = Math.Max(Height / 2f, Radius);
            return Direction switch
            {
                0 => new Vector3(half, Radius, Radius),
                2 => new Vector3(Radius, Radius, half),
                _ => new Vector3(Radius, half, Radius),
            };
        }
    }
}

/// <summary>What a collision callback is told about the other side.</summary>
public sealed class Collision(Collider collider, Vector3 relativeVelocity)
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; } = collider;

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The relative speed of the two bodies at the contact.</summary>
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}
