/*
 * Links one scene body component to its Jitter2 body and keeps their poses in step. While
 * attached, the entry is the component's handle, so velocities, forces and moves on the component
 * land on the Jitter2 body. PhysicsWorld.Sync calls PushToBody before a step or ray cast, and Step
 * calls PullFromBody afterwards. Both compare or record the last exchanged pose, which is how a
 * script's move is told apart from the simulation's own. Attach must come before that exchange,
 * and Detach before the Jitter2 body leaves the world.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wondertrail.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>One simulated <see cref="Rigidbody"/>: its Jitter2 body and the pose last exchanged with its object.</summary>
    private sealed class BodyEntry(PhysicsWorld owner, Rigidbody component, JBody body) : IBodyHandle
    {
        /// <summary>
        /// Pose on which object and body last agreed. PushToBody measures against it, so code that
        /// sets the body's pose must update it too, or the next push repeats the move.
        /// </summary>
        private Vector3 lastPosition;
        private Quaternion lastRotation = Quaternion.Identity;

        public Rigidbody Component { get; } = component;

        public JBody Body { get; } = body;

        /// <summary>
        /// Set when shapes are added or removed, which PhysicsWorld does without touching mass or
        /// inertia. Sync then runs ApplySettings once after all shapes are in place. It starts true
        /// so that a new body gets this pass too.
        /// </summary>
        public bool ShapesChanged { get; set; } = true;

        public PhysicsWorld World { get; } = owner;

        public Vector3 Velocity
        {
            get => Body.Velocity;
            set
            {
                Body.Velocity = value;
                // A sleeping body is not advanced by the step, so a new velocity would have no
                // effect without waking it.
                Wake();
            }
        }

        public Vector3 AngularVelocity
        {
            get => Body.AngularVelocity;
            set
            {
                Body.AngularVelocity = value;
                Wake();
            }
        }

        public void Attach()
        {
            // Read while Handle is still null, so the getters return the values stored on the
            // component rather than those of the new body.
            var velocity = Component.Velocity;
            var angular = Component.AngularVelocity;
            Body.Tag = Component;
            lastPosition = Component.Transform.Position;
            lastRotation = Component.Transform.Rotation;
            Body.Position = lastPosition;
            Body.Orientation = lastRotation;
            ApplySettings();
            Body.Velocity = velocity;
            Body.AngularVelocity = angular;
            // Last, because from here on the component's velocity getters and setters go to the
            // body.
            Component.Handle = this;
        }

        public void Detach()
        {
            // Read through the body while it still exists. The handle is cleared before writing
            // back, so the setters only fill the component's own fields and the motion survives
            // until a later Attach.
            var velocity = Velocity;
            var angular = AngularVelocity;
            Component.Handle = null;
            Component.Velocity = velocity;
            Component.AngularVelocity = angular;
        }

        public void AddForce(Vector3 force, ForceMode mode)
        {
            JVector f = force;
            switch (mode)
            {
                case ForceMode.Force:
                    Body.AddForce(f);
                    break;
                case ForceMode.Acceleration:
                    // Multiplying by mass cancels the solver's division by it, so bodies of
                    // different mass gain the same speed.
                    f *= Component.Mass;
                    Body.AddForce(f);
                    break;
                case ForceMode.Impulse:
                    // Impulse over mass is a velocity change: an impulse of 10 on mass 2 adds 5 at
                    // once. Mass cannot be zero, since the component's setter rejects values that
                    // are not positive.
                    Body.Velocity += Restrict(force / Component.Mass, linear: true);
                    break;
                case ForceMode.VelocityChange:
                    Body.Velocity += Restrict(force, linear: true);
                    break;
            }

            Wake();
        }

        public void AddTorque(Vector3 torque, ForceMode mode)
        {
            switch (mode)
            {
                case ForceMode.Force:
                    Body.Torque += (JVector)torque;
                    break;
                case ForceMode.Acceleration:
                    Body.Torque += (JVector)(torque * Component.Mass);
                    break;
                case ForceMode.Impulse:
                    // The world-space inverse inertia turns an angular impulse into a change of
                    // angular velocity, as 1/mass does for the linear case.
                    var inverse = Body.Data.InverseInertiaWorld;
                    JVector t = torque;
                    Body.AngularVelocity += Restrict(JVector.Transform(t, inverse), linear: false);
                    break;
                case ForceMode.VelocityChange:
                    Body.AngularVelocity += Restrict(torque, linear: false);
                    break;
            }

            Wake();
        }

        public void MovePosition(Vector3 position)
        {
            // Recorded as already exchanged, so the next PushToBody does not take this move for a
            // new one. Velocity is left as it is.
            lastPosition = position;
            Body.Position = position;
            Wake();
        }

        public void MoveRotation(Quaternion rotation)
        {
            lastRotation = rotation;
            Body.Orientation = rotation;
            Wake();
        }

        public void SyncSettings() => ApplySettings();

        /// <summary>Copies mass, gravity, kind and locks from the component to the body.</summary>
        public void ApplySettings()
        {
            Body.MotionType = Component.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            Body.AffectedByGravity = Component.UseGravity;
            if (!Component.IsKinematic)
            {
                // Recomputes inertia from the current shapes for the given mass, which is why this
                // must run again after shapes change.
                Body.SetMassInertia(Component.Mass);
            }

            Body.AllowedMotion = ToAllowedMotion(Component.Constraints);
            var dt = 0.02f;
            // Jitter2 damping is the fraction of velocity removed per step, so drag per second is
            // scaled by 0.02 s: 0.05 becomes 0.001. The clamp makes a drag of 50 or more stop the
            // body within one step.
            Body.Damping = (Math.Clamp(Component.Drag * dt, 0f, 1f), Math.Clamp(Component.AngularDrag * dt, 0f, 1f));
            Wake();
        }

        /// <summary>Before a step: an object moved or turned by a script (or a kinematic body) moves its body.</summary>
        public void PushToBody()
        {
            var t = Component.Transform;
            var p = t.Position;
            var r = t.Rotation;
            // Squared length, so the threshold is a move of 0.00001 units. Smaller moves leave
            // lastPosition alone and add up until they pass it.
            if ((p - lastPosition).LengthSquared() > 1e-10f)
            {
                lastPosition = p;
                Body.Position = p;
                Wake();
            }

            // The dot product is the cosine of half the angle between the rotations, so turns
            // under roughly 0.05 degrees are ignored. Abs is needed because q and -q are the same
            // rotation.
            if (MathF.Abs(Quaternion.Dot(r, lastRotation)) < 0.9999999f)
            {
                lastRotation = r;
                Body.Orientation = r;
                Wake();
            }
        }

        /// <summary>After a step: the body's pose goes to its object.</summary>
        public void PullFromBody()
        {
            // A kinematic body follows its object, so its pose is never written back.
            if (Component.IsKinematic)
            {
                return;
            }

            Vector3 p = Body.Position;
            Quaternion r = Body.Orientation;
            var t = Component.Transform;
            t.Position = p;
            t.Rotation = r;
            // Read back from the transform instead of reusing p and r: if storing the pose rounds
            // it, the next PushToBody still compares equal values and sees no script move.
            lastPosition = t.Position;
            lastRotation = t.Rotation;
        }

        private void Wake()
        {
            if (!Body.IsActive && Body.MotionType != MotionType.Static)
            {
                Body.SetActivationState(true);
            }
        }

        /// <summary>
        /// Zeroes the locked axes of a velocity change that is added directly to the body: with
        /// FreezePositionY, (1, 5, 0) becomes (1, 0, 0).
        /// </summary>
        private JVector Restrict(Vector3 v, bool linear)
        {
            var c = Component.Constraints;
            if (linear)
            {
                return new JVector(
                    c.HasFlag(RigidbodyConstraints.FreezePositionX) ? 0 : v.X,
                    c.HasFlag(RigidbodyConstraints.FreezePositionY) ? 0 : v.Y,
                    c.HasFlag(RigidbodyConstraints.FreezePositionZ) ? 0 : v.Z);
            }

            return new JVector(
                c.HasFlag(RigidbodyConstraints.FreezeRotationX) ? 0 : v.X,
                c.HasFlag(RigidbodyConstraints.FreezeRotationY) ? 0 : v.Y,
                c.HasFlag(RigidbodyConstraints.FreezeRotationZ) ? 0 : v.Z);
        }

        /// <summary>
        /// Turns locks into their opposite, the axes left free: it starts from all six and clears
        /// one per flag, so None keeps every axis and FreezeAll leaves none.
        /// </summary>
        private static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
        {
            var axes = MotionAxes.All;
            if (c.HasFlag(RigidbodyConstraints.FreezePositionX))
            {
                axes &= ~MotionAxes.LinearX;
            }

            if (c.HasFlag(RigidbodyConstraints.FreezePositionY))
            {
                axes &= ~MotionAxes.LinearY;
            }

            if (c.HasFlag(RigidbodyConstraints.FreezePositionZ))
            {
                axes &= ~MotionAxes.LinearZ;
            }

            if (c.HasFlag(RigidbodyConstraints.FreezeRotationX))
            {
                axes &= ~MotionAxes.AngularX;
            }

            if (c.HasFlag(RigidbodyConstraints.FreezeRotationY))
            {
                axes &= ~MotionAxes.AngularY;
            }

            if (c.HasFlag(RigidbodyConstraints.FreezeRotationZ))
            {
                axes &= ~MotionAxes.AngularZ;
            }

            return axes;
        }
    }
}
