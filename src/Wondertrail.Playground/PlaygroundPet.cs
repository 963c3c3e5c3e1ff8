using System.Numerics;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Playground;

/// <summary>The demo world's pet: walks where the axes point (seen from the camera) with its trot, hops on "Jump".</summary>
public sealed class PlaygroundPet : Behaviour
{
    private float height;
    private float rise;

    /// <summary>Walking speed in units per second.</summary>
    public float Speed { get; set; } = 4.5f;

    /// <inheritdoc />
    protected override void Update()
    {
        var input = Runtime.Input;
        var move = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        if (move.Length() > 1)
        {
            move = Vector2.Normalize(move);
        }

        var cam = Camera.Main(Runtime);
        var forward = cam is null ? Vector3.UnitZ : cam.Transform.Forward with { Y = 0 };
        forward = forward.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(forward);
        var right = Vector3.Cross(new Vector3(0, 1, 0), forward);
        var dir = (forward * move.Y) + (right * move.X);
        var dt = Runtime.Time.DeltaTime;
        if (dir.LengthSquared() > 1e-4f)
        {
            var p = Transform.Position + (dir * Speed * dt);
            Transform.Position = new Vector3(Math.Clamp(p.X, -40, 40), p.Y, Math.Clamp(p.Z, -30, 50));
            var want = Transform.LookRotation(Vector3.Normalize(dir), new Vector3(0, 1, 0));
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, Math.Min(1, dt * 10));
        }

        if (input.GetButtonDown("Jump") && height <= 0)
        {
            rise = 5.5f;
        }

        rise -= 16 * dt;
        height = MathF.Max(0, height + (rise * dt));
        if (height <= 0)
        {
            rise = 0;
        }

        Transform.Position = Transform.Position with { Y = height };
        GetComponent<Animator>()?.SetBool("isWalking", dir.LengthSquared() > 1e-4f);
    }
}

/// <summary>Keeps the camera behind and above its target, easing after it.</summary>
public sealed class FollowCamera : Behaviour
{
    /// <summary>What the camera follows.</summary>
    public Transform? Target { get; set; }

    /// <summary>Where the camera sits relative to the target, in the target's heading.</summary>
    public Vector3 Offset { get; set; } = new(0, 3.2f, -6.5f);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Target is null)
        {
            return;
        }

        var dt = Runtime.Time.DeltaTime;
        var heading = Target.Forward with { Y = 0 };
        heading = heading.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(heading);

        // swing around the target at a fixed distance (never cutting through it), easing towards behind it
        var distance = MathF.Abs(Offset.Z);
        var from = (Transform.Position - Target.Position) with { Y = 0 };
        var current = from.LengthSquared() < 1e-4f ? -heading : Vector3.Normalize(from);
        var wanted = -heading;
        var angle = MathF.Atan2(Vector3.Cross(current, wanted).Y, Vector3.Dot(current, wanted));
        var turn = angle * Math.Min(1, dt * 2.5f);
        var dir = Vector3.Transform(current, Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), turn));
        Transform.Position = Target.Position + (dir * distance) + (new Vector3(0, 1, 0) * Offset.Y);
        Transform.LookAt(Target.Position + new Vector3(0, 1.3f, 0) - (dir * 1.5f));
    }
}
