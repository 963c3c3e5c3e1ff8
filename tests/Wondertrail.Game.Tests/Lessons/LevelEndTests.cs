/*
 * Loads the shipped course scenes in a headless game, moves the pet or a ball into the goal zone
 * and out again, and checks what is shown, recorded and loaded. Course prepares clean ledgers and
 * the chosen pet before the scene starts, and Put makes each move and runs the frames that let the
 * game notice it. Entering begins the goal's steps and leaving ends the course by loading Scene8,
 * so the tests must enter first and leave second.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Lessons;

/// <summary>The course goals played in the shipped course scenes: the pet is put into the goal zone and out again.</summary>
public class LevelEndTests
{
    /// <summary>
    /// The order matters. Seed is loaded once to get trackers that can be reset, then again so that
    /// new trackers read the fresh data, and only then does the seed callback mark anything. The
    /// pet is chosen before the course loads. Scene8 is registered empty so that the load at a
    /// course's end can be followed. The caller disposes the harness.
    /// </summary>
    private static Harness Course(string scene, Action<AchievementTracker, PurchaseTracker>? seed = null)
    {
        var h = Harness.Start(
            c =>
            {
                c.Register("Seed", Tests.MenuFixture.AddTracker);
                c.Register("Scene8", _ => { });
            },
            contentDir: ContentFolder.Locate().Root,
            configure: GameSetup.RegisterScripts);
        h.Load("Seed");
        Tests.MenuFixture.Purchases(h).ResetData();
        Tests.MenuFixture.Achievements(h).ResetAchievements();
        h.Load("Seed");
        seed?.Invoke(Tests.MenuFixture.Achievements(h), Tests.MenuFixture.Purchases(h));
        h.Runtime.Prefs.SetString(PrefKeys.SelectedPet, "Unicorn");
        return h.Load(scene).Frames(1);
    }

    /// <summary>
    /// The object jumps to its place without passing through the space between, and the frames that
    /// follow let the zone react before the caller checks anything.
    /// </summary>
    private static void Put(Harness h, string path, Vector3 at)
    {
        h.Object(path).Transform.Position = at;
        h.Frames(3);
    }

    /// <summary>
    /// Takes the goal's X and Z but sets the height to 0.1, whatever the goal's own height is. Away
    /// is the same point moved 20 units back along Z.
    /// </summary>
    private static Vector3 GoalAt(Harness h) => h.Object("/Goal").Transform.Position with { Y = 0.1f };

    private static Vector3 Away(Harness h) => GoalAt(h) - new Vector3(0, 0, 20);

    [Fact]
    public void Goal_InAndStraightOut_EndsTheCourseAfterStepZero()
    {
        using var h = Course("Scene1");
        Assert.False(h.Shown("/Canvas/SpeechBubble"));
        Assert.False(h.Shown("/Canvas/Continue"));
        // These two seconds show up in the value stored for the course, which is expected between
        // 1.9 and 3.0 below.
        h.Seconds(2);

        Put(h, "/Unicorn", GoalAt(h));
        Assert.True(h.Shown("/Canvas/SpeechBubble/Text0"));
        Assert.True(h.Shown("/Goal/Donkeytree1"));
        Assert.False(h.Shown("/Goal/Fir"));
        Assert.True(h.Shown("/Canvas/Continue"));
        Assert.False(h.Shown("/Canvas/Jester/Bubble"));

        Put(h, "/Unicorn", Away(h));
        h.Frames(1);
        Assert.Equal("Scene8", h.Runtime.ActiveSceneName);

        // The empty Scene8 has no tracker object, so the ledger can only be read after a scene
        // with one is loaded.
        h.Load("Seed");
        var ledger = Tests.MenuFixture.Achievements(h);
        Assert.True(ledger.CheckCompleted("Levels", "Scene1"));
        Assert.InRange(ledger.GetVal("Levels", "Scene1"), 1.9, 3.0);
        Assert.False(ledger.CheckCompleted("WordWarrior", "Sword1"));
    }

    [Fact]
    public void Goal_WithTheCoursesSword_KnightsThePlayer_AndTheNextStepPutsTheJesterAway()
    {
        using var h = Course("Scene1", (_, p) => p.updatePurchase("WordWarrior", "Sword1", true));
        Put(h, "/Unicorn", GoalAt(h));
        Assert.True(h.Shown("/Canvas/Jester/Bubble"));
        Assert.True(h.Shown("/Canvas/Jester/SwordPicture"));
        Assert.StartsWith("Hear ye", h.Object("/Canvas/Jester/Bubble/Text").GetComponent<Text>()!.Value, StringComparison.Ordinal);
        // The knighting is recorded on entering the goal, before continue is pressed and while the
        // course is still running.
        Assert.True(Tests.MenuFixture.Achievements(h).CheckCompleted("WordWarrior", "Sword1"));

        UiPointer.Click(h.Object("/Canvas/Continue"), () => h.Frames(1));
        Assert.False(h.Shown("/Canvas/Jester/Bubble"));
        Assert.False(h.Shown("/Goal/Donkeytree1"));
        Assert.True(h.Shown("/Goal/Fir"));
        Assert.True(h.Shown("/Canvas/SpeechBubble/Text1"));
        Assert.False(h.Shown("/Canvas/SpeechBubble/Text0"));

        // the texts run out: everything is put away and the next entry replays from step 0
        UiPointer.Click(h.Object("/Canvas/Continue"), () => h.Frames(1));
        Assert.False(h.Shown("/Canvas/SpeechBubble") || h.Shown("/Goal/Fir") || h.Shown("/Canvas/Continue"));
        // Clicking past the last text does not end the course; only leaving the zone does.
        Assert.Equal("Scene1", h.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData("Scene1", "Scene8")]
    [InlineData("Scene5", "Scene5")]
    public void Goal_ABallLeavingTheZone_EndsOnlyTheCoursesThatTakeAnyCollider(string scene, string after)
    {
        using var h = Course(scene);
        var ball = h.Runtime.Scene.Create("Ball");
        ball.Transform.Position = GoalAt(h) + new Vector3(0, 1, 0);
        ball.AddComponent<BoxCollider>();
        // Without gravity the ball stays at the height it was given, 0.1 + 1 = 1.1, so it leaves
        // the zone only when it is moved.
        ball.AddComponent<Rigidbody>().UseGravity = false;
        // The ball has to be noticed inside the zone before it is moved away, or there would be no
        // leaving to react to.
        h.Frames(3);
        Put(h, "/Ball", Away(h) + new Vector3(0, 1, 0));
        h.Frames(1);
        Assert.Equal(after, h.Runtime.ActiveSceneName);
    }

    [Fact]
    public void UnicornGoal_ShowsQuilloraAfterItsSteps_AndPaysAUnicoinOnTheFirstFinishOnly()
    {
        using var h = Course("Scene5");
        Put(h, "/Unicorn", GoalAt(h));
        Assert.True(h.Shown("/Goal/bully"));
        // Three presses take the goal through its steps; Quillora is checked only after the last
        // one.
        for (var k = 0; k < 3; k++)
        {
            UiPointer.Click(h.Object("/Canvas/Continue"), () => h.Frames(1));
        }

        Assert.True(h.Shown("/Goal/Quillora"));
        Assert.False(h.Shown("/Goal/Keela2") || h.Shown("/Canvas/FairyBubble"));
        Assert.True(h.Object("/Song").GetComponent<Wondertrail.Game.Scripts.Presentation.MusicPause>()!.isClipPlaying());

        Put(h, "/Unicorn", Away(h));
        h.Frames(1);
        Assert.Equal("Scene8", h.Runtime.ActiveSceneName);
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.Coins));

        // The same harness is kept, so the coin from the first finish is still in the prefs. This
        // time the pet leaves without pressing continue: Scene8 loads again, but a second payment
        // would make the count 2.
        h.Load("Scene5").Frames(1);
        Put(h, "/Unicorn", GoalAt(h));
        Put(h, "/Unicorn", Away(h));
        h.Frames(1);
        Assert.Equal("Scene8", h.Runtime.ActiveSceneName);
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
    }
}
