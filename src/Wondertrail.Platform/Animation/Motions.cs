/*
 * Turns a motion name and a time in seconds into a pose. Apply resets the caller's pose, looks the
 * name up in a fixed table and runs the motion found there, which layers rotations and offsets
 * onto named parts through Turn and Move. These are worked out from constants and the time passed
 * in, so nothing is remembered between calls. The animator controller's validation checks its
 * states against the same table.
 */
using System.Numerics;
using Wondertrail.Platform.Models;

namespace Wondertrail.Platform.Animation;

/// <summary>
/// The procedural motions states play, by name. Each writes a pose onto the conventionally named parts of a model
/// and leaves parts it does not know at rest, so one motion serves every pet and character:
/// <c>body</c>, <c>head</c>, <c>neck</c>, <c>tail</c>, <c>mane</c>, quadruped legs <c>legFL legFR legBL legBR</c>,
/// biped <c>legL legR armL armR</c>, <c>wingL wingR</c>, <c>earL earR</c>.
/// </summary>
public static class Motions
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>
    /// Names match by exact case, so "Idle" is not found. An entry added here also becomes valid in
    /// animator descriptions, and "rest" simply leaves the pose as the reset made it.
    /// </summary>
    private static readonly Dictionary<string, Action<ModelPose, float>> All = new(StringComparer.Ordinal)
    {
        ["rest"] = static (_, _) => { },
        ["idle"] = Idle,
        ["walk"] = static (p, t) => Gait(p, t, cycle: 1f, swing: 24f, bob: 0.04f, headNod: 4f),
        ["trot"] = static (p, t) => Gait(p, t, cycle: 0.6f, swing: 34f, bob: 0.08f, headNod: 7f),
        ["flight"] = Flight,
        ["eat"] = Eat,
        ["dance"] = Dance,
        ["walkoff"] = WalkOff,
        ["talk"] = Talk,
        ["wave"] = Wave,
        ["hover"] = Hover,
        ["spin"] = Spin,
    };

    /// <summary>The names of every motion.</summary>
    public static IEnumerable<string> Names => All.Keys;

    /// <summary>True when a motion of that name exists.</summary>
    public static bool Exists(string name) => All.ContainsKey(name);

    /// <summary>Writes the named motion at <paramref name="time"/> seconds into <paramref name="pose"/> (reset first).</summary>
    /// <exception cref="KeyNotFoundException">There is no such motion.</exception>
    public static void Apply(string name, ModelPose pose, float time)
    {
        ArgumentNullException.ThrowIfNull(pose);
        // Turn and Move build on what the pose already holds, so a pose reused every frame would
        // drift without this reset. An unknown name throws on the next line, after the pose has
        // been cleared.
        pose.Reset();
        All[name](pose, time);
    }

    /// <summary>
    /// Gives a sine in -1..1, despite the name, that repeats every cycle seconds; phase is in
    /// radians. With cycle 2.4, t = 0.6 gives 1 and t = 1.8 gives -1.
    /// </summary>
    private static float Wave01(float t, float cycle, float phase = 0f) => MathF.Sin((t / cycle * MathF.Tau) + phase);

    /// <summary>
    /// Takes degrees with pitch first, whereas CreateFromYawPitchRoll wants radians with yaw first,
    /// so the arguments swap places here.
    /// </summary>
    private static Quaternion Rot(float pitchDeg, float yawDeg = 0f, float rollDeg = 0f) =>
        Quaternion.CreateFromYawPitchRoll(yawDeg * Deg, pitchDeg * Deg, rollDeg * Deg);

    /// <summary>
    /// Multiplying on the right applies r in the part's already turned axes. Repeated turns of one
    /// part therefore stack, and their order matters when the axes differ.
    /// </summary>
    private static void Turn(ModelPose p, string part, Quaternion r) => p[part] = p[part] with { Rotation = p[part].Rotation * r };

    private static void Move(ModelPose p, string part, Vector3 d) => p[part] = p[part] with { Translation = p[part].Translation + d };

    private static void Idle(ModelPose p, float t)
    {
        var breathe = Wave01(t, 2.4f);
        Move(p, "body", new Vector3(0, 0.015f * breathe, 0));
        // Scale is assigned, not accumulated as in Turn and Move; height runs from 0.98 to 1.02.
        p["body"] = p["body"] with { Scale = new Vector3(1f + (0.012f * breathe), 1f + (0.02f * breathe), 1f + (0.012f * breathe)) };
        Turn(p, "head", Rot(3f * Wave01(t, 3.1f), 6f * Wave01(t, 5.3f)));
        Turn(p, "tail", Rot(0, 12f * Wave01(t, 2f)));
        Turn(p, "wingL", Rot(0, 0, 6f * Wave01(t, 2.4f)));
        Turn(p, "wingR", Rot(0, 0, -6f * Wave01(t, 2.4f)));
        Turn(p, "armL", Rot(0, 0, 4f * Wave01(t, 2.4f)));
        Turn(p, "armR", Rot(0, 0, -4f * Wave01(t, 2.4f)));
        // Max drops the negative half of the wave, so each ear flicks for half its cycle and rests
        // for the other. The unequal cycles keep the ears out of step.
        Turn(p, "earL", Rot(0, 0, 5f * MathF.Max(0, Wave01(t, 3.7f))));
        Turn(p, "earR", Rot(0, 0, -5f * MathF.Max(0, Wave01(t, 4.3f))));
    }

    /// <summary>
    /// Diagonal legs swing together and each arm opposes the leg on its side. For walk at t = 0.25,
    /// s is 1, so legFL is at 24 degrees, legFR at -24 and armL at -19.2.
    /// </summary>
    private static void Gait(ModelPose p, float t, float cycle, float swing, float bob, float headNod)
    {
        var s = Wave01(t, cycle);
        // The absolute value of a wave twice as long peaks once per cycle, at its middle, and
        // never takes the body below its rest height.
        Move(p, "body", new Vector3(0, bob * MathF.Abs(Wave01(t, cycle * 2f)), 0));
        Turn(p, "legFL", Rot(swing * s));
        Turn(p, "legBR", Rot(swing * s));
        Turn(p, "legFR", Rot(-swing * s));
        Turn(p, "legBL", Rot(-swing * s));
        Turn(p, "legL", Rot(swing * s));
        Turn(p, "legR", Rot(-swing * s));
        Turn(p, "armL", Rot(-swing * 0.8f * s));
        Turn(p, "armR", Rot(swing * 0.8f * s));
        Turn(p, "head", Rot(headNod * Wave01(t, cycle / 2f)));
        Turn(p, "tail", Rot(8f * Wave01(t, cycle / 2f), 16f * s));
        Turn(p, "mane", Rot(5f * Wave01(t, cycle / 2f, 1f)));
        Turn(p, "wingL", Rot(0, 0, 10f * Wave01(t, cycle / 2f)));
        Turn(p, "wingR", Rot(0, 0, -10f * Wave01(t, cycle / 2f)));
    }

    private static void Flight(ModelPose p, float t)
    {
        const float beat = 0.45f;
        var flap = Wave01(t, beat);
        Turn(p, "wingL", Rot(0, 0, 55f * flap));
        Turn(p, "wingR", Rot(0, 0, -55f * flap));
        // Moves against the flap value, so the body is lowest when the wing roll peaks.
        Move(p, "body", new Vector3(0, -0.06f * flap, 0));
        Turn(p, "body", Rot(-8f));
        Turn(p, "legFL", Rot(-55f));
        Turn(p, "legFR", Rot(-55f));
        Turn(p, "legBL", Rot(50f));
        Turn(p, "legBR", Rot(50f));
        Turn(p, "legL", Rot(35f));
        Turn(p, "legR", Rot(35f));
        Turn(p, "armL", Rot(0, 0, 70f + (20f * flap)));
        Turn(p, "armR", Rot(0, 0, -70f - (20f * flap)));
        Turn(p, "head", Rot(-6f + (3f * flap)));
        Turn(p, "tail", Rot(-10f + (12f * Wave01(t, beat * 2f)), 10f * Wave01(t, beat * 4f)));
        Turn(p, "mane", Rot(-15f));
    }

    private static void Eat(ModelPose p, float t)
    {
        var chew = Wave01(t, 0.35f);
        Turn(p, "neck", Rot(38f));
        Turn(p, "head", Rot(22f + (7f * chew)));
        Turn(p, "tail", Rot(0, 25f * Wave01(t, 0.5f)));
        Move(p, "body", new Vector3(0, -0.02f, 0));
        Turn(p, "armL", Rot(-50f + (10f * chew)));
        Turn(p, "armR", Rot(-50f + (10f * chew)));
        Turn(p, "earL", Rot(0, 0, 10f));
        Turn(p, "earR", Rot(0, 0, -10f));
    }

    private static void Dance(ModelPose p, float t)
    {
        const float beat = 0.5f;
        var sway = Wave01(t, beat * 2f);
        // Folding the one-second sway gives a hop every half second, one for each side.
        var hop = MathF.Abs(Wave01(t, beat * 2f));
        Move(p, "body", new Vector3(0, 0.14f * hop, 0));
        Turn(p, "body", Rot(0, 12f * sway, 14f * sway));
        Turn(p, "head", Rot(-5f, 0, -18f * sway));
        Turn(p, "legFL", Rot(35f * MathF.Max(0, sway)));
        Turn(p, "legFR", Rot(35f * MathF.Max(0, -sway)));
        Turn(p, "legBL", Rot(-15f * sway));
        Turn(p, "legBR", Rot(15f * sway));
        Turn(p, "legL", Rot(20f * sway));
        Turn(p, "legR", Rot(-20f * sway));
        Turn(p, "armL", Rot(0, 0, 120f + (25f * sway)));
        // The sway keeps the same sign as on armL, so the arms lean together instead of mirroring:
        // at sway 1 they are at 145 and -95 degrees.
        Turn(p, "armR", Rot(0, 0, -120f + (25f * sway)));
        Turn(p, "wingL", Rot(0, 0, 35f + (30f * Wave01(t, beat))));
        Turn(p, "wingR", Rot(0, 0, -35f - (30f * Wave01(t, beat))));
        Turn(p, "tail", Rot(15f, 35f * Wave01(t, beat)));
        Turn(p, "mane", Rot(0, 0, 10f * sway));
    }

    private static void WalkOff(ModelPose p, float t)
    {
        // Called directly, not through Apply, so there is no second reset and the turns below add
        // to the stride.
        Gait(p, t, cycle: 0.8f, swing: 28f, bob: 0.1f, headNod: 5f);
        Turn(p, "head", Rot(-10f, 20f * Wave01(t, 1.6f)));
        Turn(p, "tail", Rot(-20f, 30f * Wave01(t, 0.4f)));
    }

    private static void Talk(ModelPose p, float t)
    {
        Idle(p, t);
        Turn(p, "head", Rot(5f * Wave01(t, 0.5f), 0, 6f * Wave01(t, 1.3f)));
        Turn(p, "armR", Rot(-30f - (15f * Wave01(t, 0.9f)), 0, -20f));
        Turn(p, "wingR", Rot(0, 0, -20f * Wave01(t, 0.9f)));
    }

    private static void Wave(ModelPose p, float t)
    {
        Idle(p, t);
        // Adds to the small roll Idle gave this arm, swinging it between about -165 and -115
        // degrees.
        Turn(p, "armR", Rot(0, 0, -140f + (25f * Wave01(t, 0.6f))));
        Turn(p, "wingR", Rot(0, 0, -50f + (25f * Wave01(t, 0.6f))));
        Turn(p, "head", Rot(0, 0, 8f));
    }

    private static void Hover(ModelPose p, float t)
    {
        Move(p, "body", new Vector3(0, 0.12f * Wave01(t, 1.6f), 0));
        Turn(p, "body", Rot(0, 0, 5f * Wave01(t, 3.2f)));
        // At 0.12 seconds a beat, 60 frames per second leave only about seven poses per beat.
        Turn(p, "wingL", Rot(0, 0, 35f * Wave01(t, 0.12f)));
        Turn(p, "wingR", Rot(0, 0, -35f * Wave01(t, 0.12f)));
        Turn(p, "armL", Rot(0, 0, 20f * Wave01(t, 1.6f)));
        Turn(p, "armR", Rot(0, 0, -20f * Wave01(t, 1.6f)));
    }

    private static void Spin(ModelPose p, float t)
    {
        // One turn takes four seconds; the remainder keeps the angle small as time grows, so t = 5
        // gives 450 % 360 = 90 degrees.
        Turn(p, "body", Rot(0, t * 90f % 360f));
        Move(p, "body", new Vector3(0, 0.08f * Wave01(t, 2f), 0));
    }
}
