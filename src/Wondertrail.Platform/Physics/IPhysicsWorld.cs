using System.Numerics;

namespace Wondertrail.Platform.Physics;

/// <summary>The result of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>
/// The physics service of a runtime: bodies, colliders, triggers and ray casts. It is stepped by the engine after
/// each round of FixedUpdate and delivers trigger and collision callbacks right after its step. Main thread only.
/// </summary>
public interface IPhysicsWorld
{
    /// <summary>A collider became enabled and active.</summary>
    void ColliderEnabled(Collider collider);

    /// <summary>A collider was disabled, hidden or destroyed; any trigger it was inside reports an exit.</summary>
    void ColliderDisabled(Collider collider);

    /// <summary>A body became enabled and active.</summary>
    void BodyEnabled(Rigidbody body);

    /// <summary>A body was disabled, hidden or destroyed.</summary>
    void BodyDisabled(Rigidbody body);

    /// <summary>Advances the simulation one fixed step and delivers callbacks.</summary>
    void Step(float dt);

    /// <summary>The nearest solid (non-trigger) collider hit by a ray on one of the layers in <paramref name="layerMask"/>.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit);
}
