using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// The pets' flight lab played from a new game to the treat through its scenario file: every question answered
/// wrong, then right; then the saved state (the tamed pet, its treat) and the answer documents are checked.
/// </summary>
public sealed class FlightLabPlaythroughTests
{
    private static readonly (string Question, string Right, string Wrong)[] Answers =
    [
        ("A ball is resting on the floor, and nobody touches it. What will the ball do?", "It stays still", "It starts rolling by itself"),
        ("What do we call the force that pushes a flyer forward through the air?", "Thrust", "Lift"),
        ("A bigger force makes things speed up faster. Which flap of the wings makes your pet speed up faster?", "A big, strong flap", "A tiny, gentle flap"),
        ("Newton's third rule: every push gets a push back. When your wings push the air down, what does the air do?", "The air pushes the wings up", "The air does nothing at all"),
    ];

    [Fact]
    public Task FlightLab_FromANewGame_FliesTheChosenPetToTheTreat_AndRecordsEveryAnswer() =>
        LabPlaythrough.RunAsync(null, [LabPlaythrough.ScenarioFile("flight-lab.yaml")], (game, cloud) =>
        {
            Assert.Equal("Treat", game.Runtime.ActiveSceneName);
            // the flight paid one unicoin and the treat spent it
            Assert.Equal(0, game.Runtime.Prefs.GetInt(PrefKeys.Coins));
            Assert.True(game.Object("Dragon").ActiveInHierarchy);
            // the treat scene keeps no ledger: the lab menu loads the saved one
            game.Runtime.LoadSceneNow("LabMenu");
            game.Runtime.Tick(1f / 60);
            var tracker = game.Object("Tracker").GetComponent<AchievementTracker>()!;
            Assert.True(tracker.CheckCompleted("Tamer", "Dragon"));
            Assert.False(tracker.CheckCompleted("Tamer", "Unicorn"));
            Assert.False(tracker.CheckCompleted("Tamer", "Firebird"));

            AnswerDocuments.AssertRecorded(game, cloud, new("user-7", "S-21", "Ms Park", "3", "2026", "River School"), "petfly", Answers);
        });
}
