using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wondertrail.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wondertrail.Platform.Physics;

/// <summary>
/// The physics service on Jitter2: rigid bodies for <see cref="Rigidbody"/> components, box and capsule shapes for
/// colliders (a collider under a body's object moves with it; any other collider is static), trigger zones, contact
/// reports and ray casts. The engine steps it once per fixed step after FixedUpdate; it runs on the main thread,
/// single-threaded and in deterministic solver mode, so the same inputs give the same positions on every run.
/// <para>Each step: objects moved by scripts are pushed to their bodies, the world advances, bodies write their
/// poses back to their objects, then trigger exits, enters and stays and collision enters are delivered.</para>
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsWorld, IDisposable
{
    private readonly World world;
    private readonly List<Collider> colliders = [];
    private readonly Dictionary<Collider, int> colliderOrder = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly Dictionary<Rigidbody, BodyEntry> bodyEntries = [];
    private readonly Dictionary<Collider, ShapeEntry> shapeEntries = [];
    private readonly Dictionary<ulong, ColliderShape> shapesById = [];
    private int nextOrder;
    private bool membershipDirty;

    /// <summary>Creates an empty world with gravity (0, −9.81, 0).</summary>
    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new TriggerPairFilter(),
        };
        world.Gravity = new JVector(0, -9.81f, 0);
    }

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies taking part in the simulation now.</summary>
    public int BodyCount => bodyEntries.Count;

    /// <summary>Collider shapes in the world now (solid and trigger).</summary>
    public int ShapeCount => shapeEntries.Count;

    /// <summary>
    /// Gives <paramref name="runtime"/> a physics world and registers the colliders and bodies already active in it.
    /// Hosts call this while they configure the runtime; tests that build a runtime directly call it themselves.
    /// </summary>
    public static PhysicsWorld Install(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var physics = new PhysicsWorld();
        runtime.Physics = physics;
        runtime.SetService(physics);
        foreach (var o in runtime.AllActive())
        {
            foreach (var b in o.GetComponents<Rigidbody>())
            {
                if (b.IsActiveAndEnabled)
                {
                    physics.BodyEnabled(b);
                }
            }

            foreach (var c in o.GetComponents<Collider>())
            {
                if (c.IsActiveAndEnabled)
                {
                    physics.ColliderEnabled(c);
                }
            }
        }

        return physics;
    }

    /// <inheritdoc />
    public void ColliderEnabled(Collider collider)
    {
        if (!colliderOrder.ContainsKey(collider))
        {
            colliderOrder[collider] = nextOrder++;
        }

        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }

        membershipDirty = true;
    }

    /// <inheritdoc />
    public void ColliderDisabled(Collider collider)
    {
        colliders.Remove(collider);
        LeaveAllPairs(collider);
        membershipDirty = true;
    }

    /// <inheritdoc />
    public void BodyEnabled(Rigidbody body)
    {
        if (!bodies.Contains(body))
        {
            bodies.Add(body);
        }

        membershipDirty = true;
    }

    /// <inheritdoc />
    public void BodyDisabled(Rigidbody body)
    {
        bodies.Remove(body);
        membershipDirty = true;
    }

    /// <inheritdoc />
    public void Step(float dt)
    {
        Sync();
        world.Step(dt, false);
        StepCount++;
        foreach (var entry in bodyEntries.Values)
        {
            entry.PullFromBody();
        }

        DeliverContacts();
    }

    /// <inheritdoc />
    public void Dispose() => world.Dispose();

    /// <summary>Brings the world up to date with the scene: membership, shapes that changed, objects moved by scripts.</summary>
    internal void Sync()
    {
        if (membershipDirty)
        {
            membershipDirty = false;
            SyncMembership();
        }

        for (var i = 0; i < colliders.Count; i++)
        {
            SyncShape(colliders[i]);
        }

        foreach (var entry in bodyEntries.Values)
        {
            if (entry.ShapesChanged)
            {
                entry.ShapesChanged = false;
                entry.ApplySettings();
            }

            entry.PushToBody();
        }
    }

    private void SyncMembership()
    {
        foreach (var gone in bodyEntries.Keys.Where(b => !bodies.Contains(b)).ToList())
        {
            foreach (var c in shapeEntries.Where(kv => kv.Value.Owner == gone).Select(kv => kv.Key).ToList())
            {
                RemoveShape(c);
            }

            bodyEntries[gone].Detach();
            world.Remove(bodyEntries[gone].Body);
            bodyEntries.Remove(gone);
        }

        foreach (var b in bodies)
        {
            if (!bodyEntries.ContainsKey(b))
            {
                var entry = new BodyEntry(this, b, world.CreateRigidBody());
                bodyEntries[b] = entry;
                entry.Attach();
            }
        }

        foreach (var c in shapeEntries.Keys.Where(c => !colliders.Contains(c) || OwnerOf(c) != shapeEntries[c].Owner).ToList())
        {
            RemoveShape(c);
        }
    }

    private Rigidbody? OwnerOf(Collider c)
    {
        var body = c.IsDestroyed ? null : c.AttachedRigidbody;
        return body is not null && bodyEntries.ContainsKey(body) ? body : null;
    }

    private void SyncShape(Collider c)
    {
        var owner = OwnerOf(c);
        var signature = SignatureOf(c, owner);
        if (shapeEntries.TryGetValue(c, out var existing))
        {
            if (existing.Owner == owner && existing.Shape.Signature.SameAs(signature))
            {
                if (owner is null)
                {
                    existing.MoveStaticTo(c.Transform.Position, c.Transform.Rotation);
                }

                return;
            }

            RemoveShape(c);
        }

        AddShape(c, owner, signature);
    }

    private static ColliderSignature SignatureOf(Collider c, Rigidbody? owner)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        Vector3 relPos = Vector3.Zero;
        var relRot = Quaternion.Identity;
        if (owner is not null && owner.GameObject != c.GameObject)
        {
            var bodyRot = owner.Transform.Rotation;
            var inv = Quaternion.Inverse(bodyRot);
            relPos = Vector3.Transform(t.Position - owner.Transform.Position, inv);
            relRot = Quaternion.Normalize(inv * t.Rotation);
        }

        return c switch
        {
            BoxCollider box => new ColliderSignature(0, box.Size, box.Center, 0, 0, 0, box.IsTrigger, scale, relPos, relRot),
            CapsuleCollider cap => new ColliderSignature(1, Vector3.Zero, cap.Center, cap.Radius, cap.Height, cap.Direction, cap.IsTrigger, scale, relPos, relRot),
            _ => new ColliderSignature(2, c.LocalHalfExtents * 2f, c.Center, 0, 0, 0, c.IsTrigger, scale, relPos, relRot),
        };
    }

    private void AddShape(Collider c, Rigidbody? owner, ColliderSignature sig)
    {
        const float minSize = 1e-3f;
        RigidBodyShape inner;
        var axisRotation = Quaternion.Identity;
        if (sig.Kind == 1)
        {
            var (axisScale, crossScale) = sig.Direction switch
            {
                0 => (sig.Scale.X, MathF.Max(sig.Scale.Y, sig.Scale.Z)),
                2 => (sig.Scale.Z, MathF.Max(sig.Scale.X, sig.Scale.Y)),
                _ => (sig.Scale.Y, MathF.Max(sig.Scale.X, sig.Scale.Z)),
            };
            var radius = MathF.Max(minSize, sig.Radius * crossScale);
            var length = MathF.Max(0f, (sig.Height * axisScale) - (2f * radius));
            inner = new CapsuleShape(radius, length);
            axisRotation = sig.Direction switch
            {
                0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                _ => Quaternion.Identity,
            };
        }
        else
        {
            var size = Vector3.Max(sig.Size * sig.Scale, new Vector3(minSize));
            inner = new BoxShape(size.X, size.Y, size.Z);
        }

        // the shape sits at the collider's centre (scaled), turned with the collider object relative to the body.
        var translation = sig.RelativePosition + Vector3.Transform(sig.Center * sig.Scale, sig.RelativeRotation);
        var rotation = sig.RelativeRotation * axisRotation;
        var shape = new ColliderShape(inner, translation, ToMatrix(rotation), c, sig);

        JBody body;
        if (owner is not null)
        {
            body = bodyEntries[owner].Body;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            bodyEntries[owner].ShapesChanged = true;
        }
        else
        {
            body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = c.Transform.Position;
            body.Orientation = c.Transform.Rotation;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        shapeEntries[c] = new ShapeEntry(shape, owner, body, c.Transform.Position, c.Transform.Rotation);
        shapesById[shape.ShapeId] = shape;
    }

    private void RemoveShape(Collider c)
    {
        if (!shapeEntries.Remove(c, out var entry))
        {
            return;
        }

        shapesById.Remove(entry.Shape.ShapeId);
        if (entry.Owner is null)
        {
            world.Remove(entry.Body);
        }
        else
        {
            entry.Body.RemoveShape(entry.Shape, MassInertiaUpdateMode.Preserve);
            if (bodyEntries.TryGetValue(entry.Owner, out var be))
            {
                be.ShapesChanged = true;
            }
        }
    }

    internal static JMatrix ToMatrix(Quaternion q)
    {
        JVector x = Vector3.Transform(Vector3.UnitX, q);
        JVector y = Vector3.Transform(new Vector3(0, 1, 0), q);
        JVector z = Vector3.Transform(Vector3.UnitZ, q);
        return JMatrix.FromColumns(x, y, z);
    }

    private int OrderOf(Collider c) => colliderOrder.TryGetValue(c, out var o) ? o : int.MaxValue;

    private sealed class ShapeEntry(ColliderShape shape, Rigidbody? owner, JBody body, Vector3 position, Quaternion rotation)
    {
        private Vector3 position = position;
        private Quaternion rotation = rotation;

        public ColliderShape Shape { get; } = shape;

        public Rigidbody? Owner { get; } = owner;

        public JBody Body { get; } = body;

        /// <summary>Moves a static collider's body when a script moved its object.</summary>
        public void MoveStaticTo(Vector3 p, Quaternion r)
        {
            if ((p - position).LengthSquared() > 1e-10f)
            {
                position = p;
                Body.Position = p;
            }

            if (MathF.Abs(Quaternion.Dot(r, rotation)) < 0.999999f)
            {
                rotation = r;
                Body.Orientation = r;
            }
        }
    }
}
