using System.Numerics;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// Steers the pet: the stick or the keys turn it and move it forward or back each physics step, a jump press gives
/// one upward push (pressing again in the air flies), and after each frame the pet is kept inside the play area and
/// upright.
/// </summary>
public class PetUserControl : Behaviour
{
    /// <summary>Size of the upward impulse per jump press.</summary>
    public float m_JumpPower = 6f;

    /// <summary>Forward speed in units per second at full stick.</summary>
    public float m_MovePowerForward = 5f;

    /// <summary>The stored turning preference (0..1); the turn per physics step at full stick is 1 − this, in degrees.</summary>
    public float rotationSensitivity;

    /// <summary>Play-area bound, lowest X.</summary>
    public float xmin = 2f;

    /// <summary>Play-area bound, highest X.</summary>
    public float xmax = 198f;

    /// <summary>Play-area bound, lowest Z.</summary>
    public float zmin = 2f;

    /// <summary>Play-area bound, highest Z.</summary>
    public float zmax = 198f;

    /// <summary>Ceiling on Y (there is no floor).</summary>
    public float ymax = 2000f;

    /// <summary>A jump pressed in the frame loop, held until the next physics step takes it.</summary>
    public bool jmp;

    private Rigidbody? body;

    // the frame whose jump press a physics step already used, so a press gives one push however many steps its frame has
    private long jumpTakenFrame = -1;

    /// <summary>One physics step of pet motion: turn, forward speed, and the jump push.</summary>
    public void Move()
    {
        var input = Runtime.Input;
        var frame = Runtime.Time.FrameCount;
        var h = input.GetAxis("Horizontal");
        var v = input.GetAxis("Vertical");
        var pressed = input.GetButtonDown("Jump") && jumpTakenFrame != frame;
        if (pressed)
        {
            jumpTakenFrame = frame;
        }

        var jump = pressed || jmp;
        jmp = false;

        var left = input.GetKey(Key.A);
        var right = input.GetKey(Key.D);
        if (left || right)
        {
            h = left && right ? 0f : left ? -1f : 1f;
        }

        var back = input.GetKey(Key.S);
        var forward = input.GetKey(Key.W);
        if (back || forward)
        {
            v = back && forward ? 0f : back ? -1f : 1f;
        }

        Transform.Rotate(new Vector3(0f, h * (1f - rotationSensitivity), 0f));
        var rb = Body();
        var heading = Transform.Forward;
        var velocity = heading * (v * m_MovePowerForward);
        velocity.Y += rb.Velocity.Y;
        rb.Velocity = velocity;
        if (jump)
        {
            rb.AddForce(new Vector3(0, 1, 0) * m_JumpPower, ForceMode.Impulse);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(PrefKeys.RotationSensitivity))
        {
            prefs.SetFloat(PrefKeys.RotationSensitivity, PrefKeys.RotationSensitivityDefault);
        }

        rotationSensitivity = prefs.GetFloat(PrefKeys.RotationSensitivity);
        var rb = Body();
        rb.UseGravity = true;
        rb.Constraints |= RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        jmp = false;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var stored = Runtime.Prefs.GetFloat(PrefKeys.RotationSensitivity);
        if (stored != rotationSensitivity)
        {
            rotationSensitivity = stored;
        }

        // a jump press of a frame without a physics step (Space, the on-screen button or the pad alike) waits for the
        // next step; one already taken by a physics step of this frame is not taken twice
        if (Runtime.Input.GetButtonDown("Jump") && jumpTakenFrame != Runtime.Time.FrameCount)
        {
            jmp = true;
            jumpTakenFrame = Runtime.Time.FrameCount;
        }
    }

    /// <inheritdoc />
    protected override void FixedUpdate() => Move();

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var p = Transform.Position;
        var clamped = new Vector3(Math.Clamp(p.X, xmin, xmax), Math.Min(p.Y, ymax), Math.Clamp(p.Z, zmin, zmax));
        if (clamped != p)
        {
            Transform.Position = clamped;
        }

        var yaw = Yaw(Transform.Rotation);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), yaw * MathF.PI / 180f);
    }

    /// <summary>The heading of a rotation about the vertical axis, in degrees from 0 to 360.</summary>
    internal static float Yaw(Quaternion rotation)
    {
        var yaw = Transform.ToEuler(rotation).Y % 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }

    private Rigidbody Body() => body ??= GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"the pet '{GameObject.Path}' has no physics body");
}
