/*
 * Finds trigger overlaps and new solid contacts after each step, reports them to behaviours, and
 * answers ray casts. DeliverContacts compares this step's pairs with those remembered from the
 * last one to sort them into exits, enters and stays. All finding is finished and the remembered
 * state replaced before the first callback runs, because callbacks may disable colliders or cast
 * rays, which changes the world. Pairs are keyed by collider, not by shape, so rebuilding a shape
 * does not by itself end or restart a pair. Results are sorted by the order in which colliders
 * were first registered, which keeps delivery repeatable.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wondertrail.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wondertrail.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> queryHits = [];
    /// <summary>
    /// Overlaps known from the last step. The list gives the delivery order and triggerSet holds
    /// the same pairs for quick lookup, so the two must change together.
    /// </summary>
    private readonly List<TriggerPair> triggerPairs = [];
    private readonly HashSet<(Collider Zone, Collider Other)> triggerSet = [];
    /// <summary>
    /// Pairs ended by disabling a collider between steps or inside a callback. Their exits wait
    /// here for the next DeliverContacts.
    /// </summary>
    private readonly List<TriggerPair> pendingExits = [];
    /// <summary>
    /// Solid pairs in contact at the last step, each in OrderOf order. A pair found here gets no
    /// second OnCollisionEnter.
    /// </summary>
    private readonly HashSet<(Collider, Collider)> touching = [];
    private readonly List<TriggerPair> currentPairs = [];
    private readonly HashSet<(Collider, Collider)> currentSet = [];
    private readonly List<(Collider A, Collider B, Vector3 RelativeVelocity)> newContacts = [];

    // kept from step to step so that a step in which nothing starts or ends allocates nothing
    private readonly List<TriggerPair> exits = [];
    private readonly List<TriggerPair> enters = [];
    private readonly List<TriggerPair> stays = [];
    private readonly List<ColliderShape> overlapping = [];
    /// <summary>
    /// The comparisons and the ray filter are created on first use and kept, as each captures this
    /// world and would otherwise be allocated per call.
    /// </summary>
    private Comparison<ColliderShape>? byShapeOrder;
    private DynamicTree.RayCastFilterPre? rayFilter;
    private int rayMask;
    private Comparison<(Collider A, Collider B, Vector3 RelativeVelocity)>? byPairOrder;
    private readonly HashSet<(Collider, Collider)> currentTouching = [];

    /// <summary>Collider pairs overlapping now, zone first: for tests and tools.</summary>
    public IEnumerable<(Collider Zone, Collider Other)> TriggerOverlaps => triggerPairs.Select(p => (p.Zone, p.Other));

    /// <summary>
    /// Called when a collider is disabled. Overlaps move to pendingExits, while solid contacts are
    /// just forgotten, so touching again after being re-enabled counts as a new collision.
    /// </summary>
    private void LeaveAllPairs(Collider c)
    {
        for (var i = 0; i < triggerPairs.Count; i++)
        {
            var p = triggerPairs[i];
            if (p.Zone == c || p.Other == c)
            {
                pendingExits.Add(p);
                triggerSet.Remove((p.Zone, p.Other));
                // Stepping back makes the loop examine the pair that slid into the freed slot.
                triggerPairs.RemoveAt(i--);
            }
        }

        touching.RemoveWhere(t => t.Item1 == c || t.Item2 == c);
    }

    private void DeliverContacts()
    {
        FindTriggerPairs();
        exits.Clear();
        // Pairs ended by disabling come first. They have already left triggerPairs, so the loop
        // below cannot add them twice, and a collider re-enabled before this step yields an exit
        // followed by an enter.
        exits.AddRange(pendingExits);
        pendingExits.Clear();
        foreach (var p in triggerPairs)
        {
            if (!currentSet.Contains((p.Zone, p.Other)))
            {
                exits.Add(p);
            }
        }

        enters.Clear();
        stays.Clear();
        // triggerSet still holds the previous step here. With A and B before and B and C now, A
        // exits, B stays and C enters.
        foreach (var p in currentPairs)
        {
            (triggerSet.Contains((p.Zone, p.Other)) ? stays : enters).Add(p);
        }

        // Replaced before any callback, so that LeaveAllPairs, when called from one, edits the new
        // state. The delivery loops walk separate lists and are not disturbed.
        triggerPairs.Clear();
        triggerPairs.AddRange(currentPairs);
        triggerSet.Clear();
        foreach (var pair in currentSet)
        {
            triggerSet.Add(pair);
        }

        FindCollisions();

        foreach (var p in exits)
        {
            Deliver(p, static (b, other) => b.OnTriggerExit(other), nameof(Behaviour.OnTriggerExit));
        }

        foreach (var p in enters)
        {
            Deliver(p, static (b, other) => b.OnTriggerEnter(other), nameof(Behaviour.OnTriggerEnter));
        }

        foreach (var p in stays)
        {
            // a callback above may have hidden one side: it then counts as left and gets no stay
            if (triggerSet.Contains((p.Zone, p.Other)))
            {
                Deliver(p, static (b, other) => b.OnTriggerStay(other), nameof(Behaviour.OnTriggerStay));
            }
        }

        foreach (var (a, b, relative) in newContacts)
        {
            DeliverCollision(a, b, relative);
            // The second side gets the negated velocity, so each sees its own motion relative to
            // the other: at speeds 3 and 1 along X, they receive 2 and -2.
            DeliverCollision(b, a, -relative);
        }
    }

    private void FindTriggerPairs()
    {
        currentPairs.Clear();
        currentSet.Clear();
        foreach (var zone in colliders)
        {
            if (!shapeEntries.TryGetValue(zone, out var zoneEntry) || !zoneEntry.Shape.IsTrigger)
            {
                continue;
            }

            var box = zoneEntry.Shape.WorldBoundingBox;
            queryHits.Clear();
            // The tree query compares bounding boxes only, so its hits are candidates that still
            // need the exact test below.
            world.DynamicTree.Query(queryHits, box);
            var found = overlapping;
            found.Clear();
            foreach (var proxy in queryHits)
            {
                // Only solid shapes count as visitors, so two overlapping zones do not report each
                // other.
                if (proxy is not ColliderShape other || other.IsTrigger || other == zoneEntry.Shape)
                {
                    continue;
                }

                var otherBody = other.RigidBody;
                var zoneBody = zoneEntry.Body;
                // Colliders of the same body move as one, and two static ones are not moved by the
                // simulation, so neither case is reported.
                if (otherBody == zoneBody || (otherBody.MotionType == MotionType.Static && zoneBody.MotionType == MotionType.Static))
                {
                    continue;
                }

                var zoneShape = zoneEntry.Shape;
                JQuaternion ro = zoneBody.Orientation;
                JQuaternion oo = otherBody.Orientation;
                JVector rp = zoneBody.Position;
                JVector op = otherBody.Position;
                // Body poses are enough here, because each shape carries its own offset and
                // rotation relative to its body.
                if (NarrowPhase.Overlap(in zoneShape, in other, in ro, in oo, in rp, in op))
                {
                    found.Add(other);
                }
            }

            // The tree's hit order is not relied on; sorting by registration order makes callbacks
            // come in the same order on every run.
            found.Sort(byShapeOrder ??= (a, b) => OrderOf(a.Collider).CompareTo(OrderOf(b.Collider)));
            foreach (var other in found)
            {
                if (currentSet.Add((zone, other.Collider)))
                {
                    currentPairs.Add(new TriggerPair(zone, other.Collider, BodyObject(zone), BodyObject(other.Collider)));
                }
            }
        }
    }

    private void FindCollisions()
    {
        newContacts.Clear();
        currentTouching.Clear();
        foreach (var entry in bodyEntries.Values)
        {
            foreach (var arbiter in entry.Body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // An arbiter can exist without any live contact point; only those with at least
                // one count as touching.
                if ((data.UsageMask & ContactData.MaskContactAll) == 0)
                {
                    continue;
                }

                if (!shapesById.TryGetValue(data.Key.Key1, out var s1) || !shapesById.TryGetValue(data.Key.Key2, out var s2))
                {
                    continue;
                }

                // Puts the earlier registered collider first, so a pair has one key whichever way
                // Jitter2 stores it. A contact between two moving bodies is met once from each,
                // and the Add below drops the second.
                var (a, b) = OrderOf(s1.Collider) <= OrderOf(s2.Collider) ? (s1, s2) : (s2, s1);
                if (currentTouching.Add((a.Collider, b.Collider)) && !touching.Contains((a.Collider, b.Collider)))
                {
                    // Read after world.Step, so these are the velocities the step ended with.
                    Vector3 relative = a.RigidBody.Velocity - b.RigidBody.Velocity;
                    newContacts.Add((a.Collider, b.Collider, relative));
                }
            }
        }

        newContacts.Sort(byPairOrder ??= (x, y) => OrderOf(x.A) != OrderOf(y.A) ? OrderOf(x.A).CompareTo(OrderOf(y.A)) : OrderOf(x.B).CompareTo(OrderOf(y.B)));
        // Contacts that ended drop out here without a callback, and can be reported as new later.
        touching.Clear();
        foreach (var pair in currentTouching)
        {
            touching.Add(pair);
        }
    }

    /// <summary>
    /// Returns null when the body sits on the collider's own object, which Deliver already
    /// addresses, so that object is not called twice.
    /// </summary>
    private static GameObject? BodyObject(Collider c)
    {
        var body = c.AttachedRigidbody;
        return body is not null && body.GameObject != c.GameObject ? body.GameObject : null;
    }

    private static void Deliver(TriggerPair p, Action<Behaviour, Collider> callback, string name)
    {
        DeliverTo(p.Zone.GameObject, p.Other, callback, name);
        DeliverTo(p.ZoneBody, p.Other, callback, name);
        DeliverTo(p.Other.GameObject, p.Zone, callback, name);
        DeliverTo(p.OtherBody, p.Zone, callback, name);
    }

    private static void DeliverTo(GameObject? target, Collider other, Action<Behaviour, Collider> callback, string name)
    {
        // Checked at delivery time, since an earlier callback in the same step may have destroyed
        // or hidden the target.
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy || target.Scene is null)
        {
            return;
        }

        var lifecycle = target.Runtime.Lifecycle;
        // Iterates over a copy because a callback may add or remove components. The enabled check
        // is made per component, so one disabled by its predecessor is skipped.
        foreach (var c in target.Components.ToArray())
        {
            if (c is Behaviour { Awoken: true } b && b.IsActiveAndEnabled)
            {
                lifecycle.Call(b, name, x => callback(x, other));
            }
        }
    }

    private static void DeliverCollision(Collider self, Collider other, Vector3 relative)
    {
        var collision = new Collision(other, relative);
        DeliverTo(self.GameObject, other, (b, _) => b.OnCollisionEnter(collision), nameof(Behaviour.OnCollisionEnter));
        DeliverTo(BodyObject(self), other, (b, _) => b.OnCollisionEnter(collision), nameof(Behaviour.OnCollisionEnter));
    }

    /// <inheritdoc />
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        // Squared length, so directions shorter than 0.000001 are refused; normalizing a zero
        // vector would give NaN.
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0)
        {
            return false;
        }

        // Lets the ray see colliders enabled and objects moved since the last step.
        Sync();
        var dir = Vector3.Normalize(direction);

        // one filter for every ray (scripts cast each frame), reading the mask of the ray being cast
        rayMask = layerMask;
        rayFilter ??= proxy => proxy is ColliderShape { IsTrigger: false } cs && Layers.Contains(rayMask, cs.Collider.GameObject.Layer);
        if (!world.DynamicTree.RayCast(origin, dir, maxDistance, rayFilter, null, out var found, out var normal, out var lambda) ||
            found is not ColliderShape shape)
        {
            return false;
        }

        // With a unit direction, lambda is the distance: a ray from the origin along (0, 0, 5)
        // that hits at lambda 4 gives the point (0, 0, 4).
        hit = new RaycastHit(shape.Collider, origin + (dir * lambda), normal, lambda);
        return true;
    }

    /// <summary>
    /// Keeps the body objects found at overlap time, so an exit reaches them even if the collider
    /// has since been detached from its body.
    /// </summary>
    private readonly record struct TriggerPair(Collider Zone, Collider Other, GameObject? ZoneBody, GameObject? OtherBody);

    /// <summary>Drops every broad-phase pair with a trigger shape: zones are found by query, never solved.</summary>
    private sealed class TriggerPairFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// Returning false drops the pair before contacts are made, so FindCollisions meets solid
        /// pairs only.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape { IsTrigger: true } && proxyB is not ColliderShape { IsTrigger: true };
    }
}
