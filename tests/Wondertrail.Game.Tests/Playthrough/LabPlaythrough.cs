using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// The one runner of the lab play-throughs: a fresh game with the shipped scenes, a beginning (a sign-in, a new
/// game, an identity), the lab's scenarios run in order and each required to pass, then the test's own checks of
/// the saved state and the answer documents; the embedded cloud is closed after.
/// </summary>
public static class LabPlaythrough
{
    /// <summary>
    /// Plays <paramref name="scenarios"/> (scenario texts) on a fresh game after <paramref name="begin"/> (which
    /// returns the runner to go on with; a plain runner when null), then runs <paramref name="check"/>.
    /// </summary>
    public static async Task RunAsync(Func<Harness, ScenarioRunner>? begin, IEnumerable<string> scenarios, Action<Harness, CloudServices> check)
    {
        using var game = PlaythroughGame.Start();
        var cloud = game.Runtime.GetService<CloudServices>()!;
        try
        {
            var runner = begin?.Invoke(game) ?? Runner(game);
            foreach (var text in scenarios)
            {
                AssertPassed(game, runner.Run(Scenario.Parse(text)));
            }

            check(game, cloud);
        }
        finally
        {
            await cloud.DisposeAsync();
        }
    }

    /// <summary>The text of a scenario file of the play-throughs (they are copied beside the test assembly).</summary>
    public static string ScenarioFile(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Playthrough", name));

    /// <summary>A scenario runner with the game's steps.</summary>
    public static ScenarioRunner Runner(Harness game)
    {
        var runner = new ScenarioRunner(game.Host);
        GameSetup.AddScenarioExtensions(runner);
        return runner;
    }

    /// <summary>Fails with the scenario's message and the last log lines unless it passed.</summary>
    public static void AssertPassed(Harness game, ScenarioResult result) =>
        Assert.True(result.Passed, result.Message + "\nlog:\n" + string.Join("\n", game.Log.Entries.TakeLast(30).Select(e => e.Message)));

    /// <summary>The identity the student entered on the identity form.</summary>
    private static readonly (string Key, string Value)[] identity =
    [
        (PrefKeys.UserID, "uid-42"), (PrefKeys.StudentID, "S-08"), (PrefKeys.Teacher, "Ms Okafor"), (PrefKeys.Grade, "3"), (PrefKeys.Year, "2027"), (PrefKeys.School, "Brook Lane"),
    ];

    /// <summary>
    /// Starts a new game on "Main", opens the lab menu, runs <paramref name="labScenario"/> (whose steps start with
    /// the lab's button press) and checks the reward and the documents.
    /// </summary>
    public static Task PlayAsync(string labScenario, string lab, string category, string item, (string Question, string Right, string Wrong)[] answers) =>
        RunAsync(
            game =>
            {
                var runner = Runner(game);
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

                return runner;
            },
            [labScenario],
            (game, cloud) =>
            {
                Assert.Equal("Scene8", game.Runtime.ActiveSceneName);
                Assert.Equal(1, game.Runtime.Prefs.GetInt(PrefKeys.Coins));
                Assert.Equal(9000 - 175, game.Runtime.Prefs.GetInt(PrefKeys.Credits));
                Assert.True(game.Object("Tracker").GetComponent<AchievementTracker>()!.CheckCompleted(category, item), $"{category}/{item} is not completed");

                AnswerDocuments.AssertRecorded(game, cloud, new("uid-42", "S-08", "Ms Okafor", "3", "2027", "Brook Lane"), lab, answers);
            });
}
