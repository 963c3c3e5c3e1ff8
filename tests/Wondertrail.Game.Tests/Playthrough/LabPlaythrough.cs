using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// Plays one lab from a new game to the reward with the shipped scenes: the main menu's new game, the lab bought
/// on the lab menu, then the lab's own scenario (every question answered wrong, then right). Afterwards it checks
/// the unicoin, the lab's achievement item and one answer document per recorded question.
/// </summary>
public static class LabPlaythrough
{
    /// <summary>The identity the student entered on the identity form.</summary>
    private static readonly (string Key, string Value)[] identity =
    [
        (PrefKeys.UserID, "uid-42"), (PrefKeys.StudentID, "S-08"), (PrefKeys.Teacher, "Ms Okafor"), (PrefKeys.Grade, "3"), (PrefKeys.Year, "2027"), (PrefKeys.School, "Brook Lane"),
    ];

    /// <summary>
    /// Starts a new game on "Main", opens the lab menu, runs <paramref name="labScenario"/> (whose steps start with
    /// the lab's button press) and checks the reward and the documents.
    /// </summary>
    public static async Task PlayAsync(string labScenario, string lab, string category, string item, (string Question, string Right, string Wrong)[] answers)
    {
        using var game = PlaythroughGame.Start();
        var cloud = game.Runtime.GetService<CloudServices>()!;
        try
        {
            var runner = new ScenarioRunner(game.Host);
            GameSetup.AddScenarioExtensions(runner);
            var start = runner.Run(Scenario.Parse("""
                name: new game
                scene: Main
                steps:
                  - click: /Canvas/StartButton
                  - expect: { pref: credits, equals: 9000 }
                  - load: LabMenu
                  - frames: 2
                """));
            Assert.True(start.Passed, start.Message);
            foreach (var (key, value) in identity)
            {
                game.Runtime.Prefs.SetString(key, value);
            }

            var result = runner.Run(Scenario.Parse(labScenario));
            Assert.True(result.Passed, result.Message + "\nlog:\n" + string.Join("\n", game.Log.Entries.TakeLast(30).Select(e => e.Message)));

            Assert.Equal("Scene8", game.Runtime.ActiveSceneName);
            Assert.Equal(1, game.Runtime.Prefs.GetInt(PrefKeys.Coins));
            Assert.Equal(9000 - 175, game.Runtime.Prefs.GetInt(PrefKeys.Credits));
            Assert.True(game.Object("Tracker").GetComponent<AchievementTracker>()!.CheckCompleted(category, item), $"{category}/{item} is not completed");

            AnswerDocuments.AssertRecorded(game, cloud, new("uid-42", "S-08", "Ms Okafor", "3", "2027", "Brook Lane"), lab, answers);
        }
        finally
        {
            await cloud.DisposeAsync();
        }
    }
}
