using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wondertrail.Platform.Physics;

/// <summary>A Jitter2 shape that remembers the collider it stands for, so queries and contacts can name it.</summary>
internal sealed class ColliderShape(RigidBodyShape inner, JVector translation, JMatrix rotation, Collider collider, ColliderSignature signature)
    : TransformedShape(inner, translation, rotation)
{
    public Collider Collider { get; } = collider;

    /// <summary>What the shape was built from; a change means it must be rebuilt.</summary>
    public ColliderSignature Signature { get; } = signature;

    public bool IsTrigger => Signature.IsTrigger;
}

/// <summary>The values a collider's shape depends on, compared each step to notice edits.</summary>
internal readonly record struct ColliderSignature(
    int Kind,
    System.Numerics.Vector3 Size,
    System.Numerics.Vector3 Center,
    float Radius,
    float Height,
    int Direction,
    bool IsTrigger,
    System.Numerics.Vector3 Scale,
    System.Numerics.Vector3 RelativePosition,
    System.Numerics.Quaternion RelativeRotation)
{
    public bool SameAs(in ColliderSignature other) =>
        Kind == other.Kind && Size == other.Size && Center == other.Center && Radius == other.Radius &&
        Height == other.Height && Direction == other.Direction && IsTrigger == other.IsTrigger &&
        Near(Scale, other.Scale) && Near(RelativePosition, other.RelativePosition) &&
        MathF.Abs(System.Numerics.Quaternion.Dot(RelativeRotation, other.RelativeRotation)) > 0.999999f;

    private static bool Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).LengthSquared() < 1e-10f;
}
