/*
 * Covers the animator from its parameters through states and blends to posed model parts and root
 * motion, along with the errors it reports. Most tests use a pet with the Unicorn model and
 * controller loaded by name, set a parameter, let frames pass and read the state back. The trigger
 * test builds its own controller to have exact lengths, and the last test feeds broken text to the
 * parser. SlideAlongX is the move hook that the root motion test attaches to see who gets to move
 * the object.
 */
using System.Numerics;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Models;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Tests.Models;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Animation;

/// <summary>Takes over root motion the way the pets' walk scripts do: slides along world X by a speed parameter.</summary>
internal sealed class SlideAlongX : Behaviour
{
    /// <summary>
    /// Counts the hook's calls, so a test can tell that it runs on frame after frame, even on those
    /// where it moves nothing.
    /// </summary>
    public int Calls { get; private set; }

    protected internal override void OnAnimatorMove()
    {
        Calls++;
        var animator = GetComponent<Animator>()!;
        // The slide waits until trot is the current state and no blend is running, so the object
        // stands still while idle blends into trot.
        if (animator.GetCurrentAnimatorStateInfo(0).IsName("trot") && !animator.IsInTransition(0))
        {
            Transform.Position += new Vector3(animator.GetFloat("TrotSpeed") * Runtime.Time.DeltaTime, 0, 0);
        }
    }
}

public sealed class AnimatorTests
{
    /// <summary>
    /// Both options are off by default, so the plain pet stays where it is. With takeOver the move
    /// hook is attached, and applyRoot asks the animator to move the object itself; the root motion
    /// test turns on both to see which one wins.
    /// </summary>
    private static Harness Pet(bool takeOver = false, bool applyRoot = false) => Harness.Start(c => c.Register("A", s =>
    {
        var pet = s.Create("Pet");
        pet.AddComponent<ModelRenderer>().ModelName = "Unicorn";
        var animator = pet.AddComponent<Animator>();
        animator.ControllerName = "Unicorn";
        animator.ApplyRootMotion = applyRoot;
        if (takeOver)
        {
            pet.AddComponent<SlideAlongX>();
        }
    }), "A", contentDir: ContentPaths.Root);

    [Fact]
    public void BoolParameters_DriveTransitions_BlendedOverTheirDuration()
    {
        using var game = Pet();
        var animator = game.Object("Pet").GetComponent<Animator>()!;
        game.Frames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));

        animator.SetBool("isWalking", true);
        game.Frames(1);
        Assert.True(animator.IsInTransition(0));
        // During a blend the old state remains the current one and the target is reported as the
        // next, so code that reads the current name sees idle until the blend is over.
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("trot"));

        game.Seconds(0.25f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("trot", animator.CurrentStateName);

        // flight is reachable from any state and leaves to idle when cleared
        animator.SetBool("isFlying", true);
        game.Seconds(0.5f);
        Assert.Equal("flight", animator.CurrentStateName);
        animator.SetBool("isFlying", false);
        // Walking is cleared together with flying; if it stayed set, the pet would pass through
        // idle and go on to trot.
        animator.SetBool("isWalking", false);
        game.Seconds(0.5f);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData("pause", "eat")]
    [InlineData("dance", "dance")]
    [InlineData("end", "walkoff")]
    public void TreatParameters_ReachTheirStates(string parameter, string state)
    {
        using var game = Pet();
        var animator = game.Object("Pet").GetComponent<Animator>()!;
        // The pet is already walking and the walking flag stays set, so each treat parameter has
        // to win over it.
        animator.SetBool("isWalking", true);
        game.Seconds(0.5f);
        animator.SetBool(parameter, true);
        game.Seconds(0.5f);
        Assert.Equal(state, animator.CurrentStateName);
    }

    [Fact]
    public void Trigger_IsConsumedByItsTransition_AndExitTimeReturns()
    {
        // The wave lasts half a second and does not loop. It is entered from any state without a
        // blend by the trigger, and its way back has no condition, just an exit time of 1, the end
        // of one full play.
        var controller = new AnimatorController("C")
            .WithParameter("wave", AnimatorParameterType.Trigger)
            .WithState(new AnimatorState("idle", "idle"))
            .WithState(new AnimatorState("wave", "wave") { Length = 0.5f, Loop = false })
            .WithTransition("*", "wave", 0f, null, "wave")
            .WithTransition("wave", "idle", 0f, 1f);
        using var game = Harness.Start(c => c.Register("A", s => s.Create("Owl").AddComponent<Animator>().Controller = controller), "A");
        var animator = game.Object("Owl").GetComponent<Animator>()!;
        animator.SetTrigger("wave");
        game.Frames(1);
        Assert.Equal("wave", animator.CurrentStateName);
        // Taking the transition uses up the trigger. If it stayed set, the transition from any
        // state could start the wave again.
        Assert.False(animator.GetBool("wave"));
        // One frame and 0.4 seconds leave the wave short of its 0.5 seconds; the further 0.2 take
        // it past the end and back to idle.
        game.Seconds(0.4f);
        Assert.Equal("wave", animator.CurrentStateName);
        game.Seconds(0.2f);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Fact]
    public void Motion_PosesNamedParts_AndTheyMoveOverTime()
    {
        using var game = Pet();
        var animator = game.Object("Pet").GetComponent<Animator>()!;
        var renderer = game.Object("Pet").GetComponent<ModelRenderer>()!;
        animator.SetBool("isWalking", true);
        game.Seconds(0.5f);
        var a = renderer.Pose!["legFL"].Rotation;
        game.Frames(9);
        var b = renderer.Pose!["legFL"].Rotation;
        Assert.NotEqual(Quaternion.Identity, a);
        // A dot product close to 1 or -1 means the same rotation, since a quaternion and its
        // negative turn alike. The absolute value must drop below the limit to prove that the leg
        // moved within the nine frames.
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) < 0.9999f, "the leg swings");
        // The front legs swing against each other, so their x parts are equal with opposite signs.
        Assert.Equal(renderer.Pose["legFL"].Rotation.X, -renderer.Pose["legFR"].Rotation.X, 4);
    }

    [Fact]
    public void OnlyEnabledAnimatorsOnShownObjects_MoveOn_AndOneShownAgainOrAddedLaterJoinsIn()
    {
        using var game = Pet();
        var pet = game.Object("Pet");
        var animator = pet.GetComponent<Animator>()!;
        animator.SetBool("isWalking", true);
        game.Frames(2);

        pet.SetActive(false);
        // The time is read after hiding and compared exactly, since a hidden object's animation
        // must not advance at all. The same value serves for the disabled animator further on.
        var hiddenAt = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        game.Seconds(0.5f);
        Assert.Equal(hiddenAt, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        pet.SetActive(true);
        animator.Enabled = false;
        game.Seconds(0.5f);
        Assert.Equal(hiddenAt, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        // The pet was stopped two frames into its walk, so reaching trot now shows that it carries
        // on once it is both shown and enabled.
        animator.Enabled = true;
        game.Seconds(0.5f);
        Assert.Equal("trot", animator.CurrentStateName);

        // a second pet made during play animates too; destroying it leaves the first one going
        var second = game.Runtime.Scene.Create("Second");
        // The second pet is hidden while its parts are added, so it is first shown with its model
        // and controller already set.
        second.SetActive(false);
        second.AddComponent<ModelRenderer>().ModelName = "Unicorn";
        var late = second.AddComponent<Animator>();
        late.ControllerName = "Unicorn";
        second.SetActive(true);
        late.SetBool("isWalking", true);
        game.Seconds(0.5f);
        Assert.Equal("trot", late.CurrentStateName);
        game.Runtime.Destroy(second);
        var before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        game.Frames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime != before, "the first pet still animates");
    }

    [Fact]
    public void RootMotion_GoesToTheMoveHookWhenOverridden_ElseAppliedWhenAsked()
    {
        using (var game = Pet(takeOver: true, applyRoot: true))
        {
            var animator = game.Object("Pet").GetComponent<Animator>()!;
            animator.SetBool("isWalking", true);
            // This wait lets the blend into trot finish, because the hook adds no movement before
            // that. The second measured afterwards is then pure trot, 1.5 units at a speed of 1.5.
            game.Seconds(0.3f);
            var x0 = game.Object("Pet").Transform.Position.X;
            game.Seconds(1f);
            var pet = game.Object("Pet");
            Assert.Equal(1.5f, pet.Transform.Position.X - x0, 1);
            // Root motion was asked for as well, yet z stays at 0: once a hook is present the
            // animator leaves the movement to it.
            Assert.Equal(0f, pet.Transform.Position.Z, 4);
            // The pet has run for 1.3 seconds, about 78 frames, so more than 60 calls means the
            // hook runs about once a frame.
            Assert.True(pet.GetComponent<SlideAlongX>()!.Calls > 60);
        }

        using (var game = Pet(applyRoot: true))
        {
            var animator = game.Object("Pet").GetComponent<Animator>()!;
            animator.SetBool("isWalking", true);
            game.Seconds(1f);
            // The blend is part of this second, so the distance falls short of the full 1.5 and
            // the limit is set lower.
            Assert.True(game.Object("Pet").Transform.Position.Z > 0.8f, "trot root motion moves the pet forward");
            // At full trot one frame's share is 1.5 / 60 = 0.025 units.
            Assert.Equal(1.5f / 60f, animator.DeltaPosition.Z, 3);
        }
    }

    /// <summary>
    /// A misspelled parameter leaves a log entry that names it and does not stop the game.
    /// </summary>
    [Fact]
    public void UnknownParameter_IsLoggedNotThrown()
    {
        using var game = Pet();
        game.Object("Pet").GetComponent<Animator>()!.SetBool("isSwimming", true);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("no parameter 'isSwimming'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each text has one fault: a missing target state, an undeclared parameter, an unknown motion,
    /// or a condition that cannot be read. Parsing must fail at once with a message that names the
    /// faulty part, so a bad controller is found on loading and not in play.
    /// </summary>
    [Theory]
    [InlineData("states: { a: { motion: idle } }\ntransitions: [ { from: a, to: b } ]", "names no state 'b'")]
    [InlineData("states: { a: { motion: idle } }\ntransitions: [ { from: a, to: a, when: [go] } ]", "names no parameter 'go'")]
    [InlineData("states: { a: { motion: moonwalk } }", "unknown motion 'moonwalk'")]
    [InlineData("parameters: { s: bool }\nstates: { a: { motion: idle } }\ntransitions: [ { to: a, when: [\"s >> 1\"] } ]", "condition 's >> 1'")]
    public void BrokenController_IsRejected(string yaml, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => AnimatorController.Parse(yaml, "Bad"));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
