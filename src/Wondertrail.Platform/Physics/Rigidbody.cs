using System.Numerics;

namespace Wondertrail.Platform.Physics;

/// <summary>Which motions of a body are locked.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a force is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (mass-dependent), acting over the next step.</summary>
    Force,

    /// <summary>An instant change of momentum (mass-dependent), acting at once.</summary>
    Impulse,

    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,

    /// <summary>A continuous acceleration, ignoring mass.</summary>
    Acceleration,
}

/// <summary>The physics world's side of a body, set while the body takes part in the simulation.</summary>
public interface IBodyHandle
{
    /// <summary>Linear velocity in world space.</summary>
    Vector3 Velocity { get; set; }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    Vector3 AngularVelocity { get; set; }

    /// <summary>Applies a force or impulse at the centre of mass.</summary>
    void AddForce(Vector3 force, ForceMode mode);

    /// <summary>Applies a torque or angular impulse.</summary>
    void AddTorque(Vector3 torque, ForceMode mode);

    /// <summary>Teleports the body (velocity is kept unless the caller clears it).</summary>
    void MovePosition(Vector3 position);

    /// <summary>Sets the body's orientation.</summary>
    void MoveRotation(Quaternion rotation);

    /// <summary>Re-reads mass, gravity, kinematic flag and constraints from the component.</summary>
    void SyncSettings();
}

/// <summary>
/// A simulated body moving the object it is on. While it takes part in a physics world the values go to and from
/// the world's body; otherwise they are kept on the component.
/// </summary>
public sealed class Rigidbody : Scenes.Behaviour
{
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;

    /// <summary>The world's body while simulated.</summary>
    public IBodyHandle? Handle { get; set; }

    /// <summary>Linear velocity in world space.</summary>
    public Vector3 Velocity
    {
        get => Handle?.Velocity ?? velocity;
        set
        {
            velocity = value;
            if (Handle is not null)
            {
                Handle.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle?.AngularVelocity ?? angularVelocity;
        set
        {
            angularVelocity = value;
            if (Handle is not null)
            {
                Handle.AngularVelocity = value;
            }
        }
    }

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "mass is positive");
            Handle?.SyncSettings();
        }
    }

    /// <summary>True when gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            Handle?.SyncSettings();
        }
    }

    /// <summary>True when the body is moved by code only, not by forces.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Handle?.SyncSettings();
        }
    }

    /// <summary>Locked motions.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Handle?.SyncSettings();
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>World position of the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => MovePosition(value);
    }

    /// <summary>Applies a force; see <see cref="ForceMode"/> for when it acts.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Handle is not null)
        {
            Handle.AddForce(force, mode);
        }
        else if (mode is ForceMode.Impulse)
        {
            velocity += force / mass;
        }
        else if (mode is ForceMode.VelocityChange)
        {
            velocity += force;
        }
    }

    /// <summary>Applies a torque.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Handle?.AddTorque(torque, mode);

    /// <summary>Moves the body to a world position.</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        Handle?.MovePosition(position);
    }

    /// <summary>Turns the body to a world rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        Handle?.MoveRotation(rotation);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Runtime.Physics?.BodyEnabled(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Runtime.Physics?.BodyDisabled(this);
}
