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

            var documents = AnswerDocuments.WaitFor(game, cloud, answers.Length);
            Assert.Equal(answers.Length, documents.Count);
            for (var i = 0; i < answers.Length; i++)
            {
                var doc = documents[i];
                var (question, right, wrong) = answers[i];
                Assert.Equal(
                    ("uid-42", "S-08", "Ms Okafor", "3", "2027", "Brook Lane", lab, question, right, wrong),
                    (doc["UserID"].Text, doc["StudentID"].Text, doc["Teacher"].Text, doc["grade"].Text, doc["Year"].Text, doc["School"].Text, doc["lab"].Text, doc["Question1"].Text, doc["Correct1"].Text, doc["Incorrect1"].Text));
                Assert.Equal(DocumentValueKind.Timestamp, doc["myTimestamp"].Kind);
            }
        }
        finally
        {
            await cloud.DisposeAsync();
        }
    }
}
