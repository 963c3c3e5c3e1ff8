/*
 * Checks steering, jumping, bounds and walk or fly poses of a pet in a small scene built in code
 * instead of a shipped one. Walk builds that scene, and tests then set input on the runtime and
 * advance it by Steps, by raw ticks or by harness frames. Steps is for results that depend on an
 * exact number of physics steps; raw ticks of other lengths give frames with several steps or
 * none. Jumps are measured in mid-air against a twin body, so that gravity drops out of the
 * result.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.World;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.World;

public class PetTests
{
    /// <summary>
    /// The configure action runs before the scene loads, so prefs set there are in place when the
    /// pet's scripts start. The more action runs last inside the scene builder and can add objects
    /// beside the finished pet.
    /// </summary>
    private static Harness Walk(Vector3 at, Action<Wondertrail.Platform.GameRuntime>? configure = null, Action<Scene>? more = null)
    {
        var game = Harness.Start(
            c => c.Register("W", s =>
            {
                var ground = s.Create("Ground");
                ground.Tag = "Ground";
                ground.Layer = Layers.Ground;
                // A box one unit high centred at -0.5 has its top at height 0, so the pet's 1.6
                // high box rests with its centre at 0.8, the height most tests start from.
                ground.Transform.Position = new Vector3(100, -0.5f, 100);
                ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

                var pet = s.Create("Pet");
                pet.Tag = "Player";
                pet.Layer = Layers.Player;
                pet.Transform.Position = at;
                pet.AddComponent<BoxCollider>().Size = new Vector3(1, 1.6f, 1.4f);
                var armature = s.Create("Armature", pet);
                armature.Transform.LocalPosition = Vector3.Zero;
                pet.AddComponent<Rigidbody>();
                pet.AddComponent<PetUserControl>();
                pet.AddComponent<Animator>().ControllerName = "Unicorn";
                pet.AddComponent<UnicornAnimationStateController>().Armature = armature;
                more?.Invoke(s);
            }),
            configure: configure);
        return game.Load("W");
    }

    private static float Yaw(Harness game) => PetUserControl.Yaw(game.Object("/Pet").Transform.Rotation);

    // one frame of exactly one physics step
    private static void Steps(Harness game, int n)
    {
        for (var i = 0; i < n; i++)
        {
            game.Runtime.Tick(0.02f);
        }
    }

    /// <summary>
    /// The turn per step is one minus the sensitivity, in degrees: over 30 steps a sensitivity of 0
    /// gives 30 degrees, 0.5 gives 15 and 1 gives none.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    public void FullStick_TurnsOneMinusSensitivityDegreesPerStep(float sensitivity, float perStep)
    {
        using var game = Walk(new Vector3(50, 0.8f, 50), r => r.Prefs.SetFloat("rotationSensitivity", sensitivity));
        var before = Yaw(game);
        game.Runtime.Input.SetAxis("Horizontal", 1);
        Steps(game, 30);
        Assert.Equal(before + (30 * perStep), Yaw(game), 2);
    }

    [Fact]
    public void FirstRun_StoresHalfSensitivity_AndPicksUpChangesNextFrame()
    {
        using var game = Walk(new Vector3(50, 0.8f, 50));
        Assert.Equal(0.5f, game.Runtime.Prefs.GetFloat("rotationSensitivity"));
        // The pref is changed behind the running control, and one frame must be enough for its
        // field to follow.
        game.Runtime.Prefs.SetFloat("rotationSensitivity", 0.25f);
        game.Frames(1);
        Assert.Equal(0.25f, game.Object("/Pet").GetComponent<PetUserControl>()!.rotationSensitivity);
    }

    [Fact]
    public void OppositeKeys_CancelTheStick()
    {
        using var game = Walk(new Vector3(50, 0.8f, 50));
        // A few steps without input let the pet settle, so that the positions compared later
        // differ by steering alone.
        Steps(game, 20);
        var input = game.Runtime.Input;
        input.SetAxis("Horizontal", 1);
        input.SetAxis("Vertical", 1);
        input.Press(Key.A);
        input.Press(Key.D);
        input.Press(Key.W);
        input.Press(Key.S);
        var p = game.Object("/Pet").Transform.Position;
        var yaw = Yaw(game);
        Steps(game, 20);
        var q = game.Object("/Pet").Transform.Position;
        // Opposite keys give zero and still take precedence over the stick; if they merely counted
        // as no key, the full stick would turn and move the pet here.
        Assert.Equal(yaw, Yaw(game), 3);
        Assert.Equal(p.X, q.X, 2);
        Assert.Equal(p.Z, q.Z, 2);

        // one key alone overrides the stick the other way
        input.Release(Key.W);
        input.Release(Key.A);
        input.SetAxis("Horizontal", -1);
        Steps(game, 10);
        // D is still down and turns by half a degree per step at the stored sensitivity of 0.5, so
        // ten steps give +5. The stick at -1 would have given -5.
        Assert.Equal(yaw + 5f, Yaw(game), 2);
        Assert.True(game.Object("/Pet").Transform.Position.Z < q.Z - 0.5f, "S walks backwards although the stick points forward");
    }

    [Fact]
    public void Forward_MovesAtThePowerAndStopsAtOnce()
    {
        using var game = Walk(new Vector3(50, 0.8f, 50));
        Steps(game, 20);
        var pet = game.Object("/Pet");
        // The power acts as a speed: 50 steps of 0.02 make one second, so a power of 4 moves the
        // pet 4 units.
        pet.GetComponent<PetUserControl>()!.m_MovePowerForward = 4;
        var z = pet.Transform.Position.Z;
        game.Runtime.Input.Press(Key.W);
        Steps(game, 50);
        Assert.Equal(z + 4f, pet.Transform.Position.Z, 1);
        game.Runtime.Input.Release(Key.W);
        // Two steps are allowed for the stop to take effect; after that no glide may remain.
        Steps(game, 2);
        var stop = pet.Transform.Position.Z;
        Steps(game, 20);
        Assert.Equal(stop, pet.Transform.Position.Z, 2);
    }

    /// <summary>
    /// Each coordinate is limited on its own to 2 at the low end and 198 at the high end. In the
    /// first case x goes from 250 to 198 while z, already inside at 100, is left as it was.
    /// </summary>
    [Theory]
    [InlineData(250f, 100f, 198f, 100f)]
    [InlineData(-5f, 300f, 2f, 198f)]
    public void Bounds_PutThePetBackInTheSameFrame(float x, float z, float wantX, float wantZ)
    {
        using var game = Walk(new Vector3(50, 0.8f, 50));
        game.Object("/Pet").Transform.Position = new Vector3(x, 0.8f, z);
        game.Frames(1);
        var p = game.Object("/Pet").Transform.Position;
        Assert.Equal(wantX, p.X);
        Assert.Equal(wantZ, p.Z);
    }

    /// <summary>The pet high in the air beside a twin body that falls with it, to read a jump off their difference.</summary>
    private static (Harness Game, Rigidbody Pet, Rigidbody Twin, float Power) FallingWithATwin()
    {
        var game = Walk(new Vector3(50, 40, 50), more: s =>
        {
            var twin = s.Create("Twin");
            // The twin has the same box and starting height but stands ten units away on both
            // axes, so the two bodies fall alike without touching.
            twin.Transform.Position = new Vector3(60, 40, 60);
            twin.AddComponent<BoxCollider>().Size = new Vector3(1, 1.6f, 1.4f);
            twin.AddComponent<Rigidbody>();
        });
        return (game, game.Object("/Pet").GetComponent<Rigidbody>()!, game.Object("/Twin").GetComponent<Rigidbody>()!,
            game.Object("/Pet").GetComponent<PetUserControl>()!.m_JumpPower);
    }

    [Fact]
    public void HeldJump_GivesOneImpulsePerPress()
    {
        // two pets high in the air fall together; only one presses jump, twice, each press held over many steps
        var (game, pet, twin, power) = FallingWithATwin();
        // The harness comes out of a tuple, so it is bound once more here to be disposed at the
        // end of the test.
        using var _ = game;
        var input = game.Runtime.Input;
        foreach (var press in new[] { 1, 2 })
        {
            input.PressButton("Jump");
            // Eight frames of 0.04 hold the button over about sixteen physics steps, and they must
            // still add a single impulse.
            for (var i = 0; i < 8; i++)
            {
                game.Runtime.Tick(0.04f);
            }

            input.ReleaseButton("Jump");
            game.Runtime.Tick(0.04f);
            // Nothing in the air takes the gained speed away, so the difference to the twin adds
            // up: one power over mass after the first press, two after the second.
            Assert.Equal(press * power / pet.Mass, pet.Velocity.Y - twin.Velocity.Y, 2);
        }

        // the space key counts once too, however many steps its frame has
        input.Press(Key.Space);
        game.Runtime.Tick(0.04f);
        input.Release(Key.Space);
        game.Runtime.Tick(0.04f);
        game.Runtime.Tick(0.04f);
        Assert.Equal(3 * power / pet.Mass, pet.Velocity.Y - twin.Velocity.Y, 2);
    }

    /// <summary>
    /// At 60 frames a second a frame lasts about 16.7 ms and at 144 about 6.9 ms, both shorter than
    /// the 20 ms step, so a press can begin and end with no step in between. The control has to
    /// remember it until a step comes.
    /// </summary>
    [Theory]
    [InlineData("button", 60)]
    [InlineData("button", 144)]
    [InlineData("space", 144)]
    public void JumpPress_InAFrameWithoutAPhysicsStep_WaitsForTheNextStep(string source, int framesPerSecond)
    {
        // thirty quick presses, each down for one frame and up for two; most frames at 144 a second have no step
        var (game, pet, twin, power) = FallingWithATwin();
        using var _ = game;
        var input = game.Runtime.Input;
        var dt = 1f / framesPerSecond;
        // One press takes three frames, which at 144 a second is about 20.8 ms. That is just over
        // one step, so each press gets a step before the next one and no two can merge into one
        // impulse.
        for (var press = 0; press < 30; press++)
        {
            if (source == "space")
            {
                input.Press(Key.Space);
            }
            else
            {
                input.PressButton("Jump");
            }

            game.Runtime.Tick(dt);
            input.Release(Key.Space);
            input.ReleaseButton("Jump");
            game.Runtime.Tick(dt);
            game.Runtime.Tick(dt);
        }

        // One more full step uses up a last press that may still be waiting.
        Steps(game, 1);
        // Dividing the speed difference by the gain of one impulse turns it into a number of
        // jumps, which must match the 30 presses.
        Assert.Equal(30, (pet.Velocity.Y - twin.Velocity.Y) / (power / pet.Mass), 1);
    }

    [Fact]
    public void GroundRay_DecidesWalkingAndFlying()
    {
        using var game = Walk(new Vector3(50, 0.8f, 50));
        var animator = game.Object("/Pet").GetComponent<Animator>()!;
        var pose = game.Object("/Pet").GetComponent<UnicornAnimationStateController>()!;
        game.Frames(10);
        // The distance is half the height of the pet's box, 1.6 / 2, which is also the height of
        // its centre when it stands.
        Assert.Equal(0.8f, pose.distToGround, 3);
        Assert.True(pose.groundCheck());
        Assert.False(animator.GetBool("isWalking"));
        Assert.False(animator.GetBool("isFlying"));

        game.Runtime.Input.Press(Key.W);
        game.Frames(1);
        Assert.True(animator.GetBool("isWalking"));
        game.Runtime.Input.Release(Key.W);
        game.Frames(1);
        Assert.False(animator.GetBool("isWalking"));

        // Moving the pet up by hand takes the ground out of the ray's reach without any jump, so
        // flying here follows from the ray and not from the jump input.
        game.Object("/Pet").Transform.Position = new Vector3(50, 5, 50);
        game.Frames(1);
        Assert.False(pose.groundCheck());
        Assert.True(animator.GetBool("isFlying"));
        game.Until("landing", () => !animator.GetBool("isFlying"), 120);
        Assert.True(pose.groundCheck());
    }
}
