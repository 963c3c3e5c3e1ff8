using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Game.Tests.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// The heat, plasma and traits labs played through from a fresh data folder: sign-in, the identity form and a new
/// game, then the lab bought in the lab menu and played as a child plays it (every question answered wrong, then
/// right, every zone walked) to its reward. Each lab's steps are a scenario file beside this one.
/// </summary>
[Collection(Classroom.SignInScreenCollection.Name)]
public sealed class HeatPlasmaTraitsPlaythroughTests
{
    private const string Email = "ben@school.test";
    private const string Password = "s3cret-pass";

    /// <summary>
    /// A lab: its scenario, the "Tamer" item its end completes, the unicoins left at the end (the traits lab's treat
    /// spends the one it pays), its recorded questions in the order answered (right answer, wrong answer tried first),
    /// and the pet the child chose before (none: the scenes give the unicorn).
    /// </summary>
    public sealed record Lab(string Scenario, string Item, int Coins, string Tag, (string Question, string Right, string Wrong)[] Answers, string? Pet = null)
    {
        public override string ToString() => Item;
    }

    public static readonly Lab Heat = new("heat-lab.yaml", "Thermo", 1, "thermod",
    [
        ("My thermometer reads 40 degrees in your cocoa, and 40 degrees in your milk. What does the zeroth law tell us?", "Cocoa and milk are just as warm", "We can't tell until they touch"),
        ("We mix salt into water. Does the salty water freeze at a higher or a lower temperature?", "At a lower temperature", "At a higher temperature"),
        ("You hold a cold ice cube in your warm hand. What really happens?", "Heat moves from my hand into the ice", "Cold moves from the ice into my hand"),
        ("Can heat flow all by itself from a cold thing into a hotter thing?", "No, only from hot to cold", "Yes, heat flows both ways"),
    ], Pet: "Firebird");

    public static readonly Lab Plasma = new("plasma-lab.yaml", "Plasma", 1, "plasma",
    [
        ("An ion has lost some of its electrons. What does it have now?", "More protons than electrons", "More electrons than protons"),
        ("What makes the aurora glow in the night sky?", "Charged particles from the solar wind", "Moonlight bouncing off clouds"),
        ("Which gas in the air makes the blue and purple lights of the aurora?", "Nitrogen", "Oxygen"),
    ]);

    public static readonly Lab Traits = new("traits-lab.yaml", "Traits", 0, "traits",
    [
        ("Which one of these is an inherited trait?", "The colour of your eyes", "Knowing how to read a compass"),
        ("Two white-coated parents each carry one hidden blue-coat gene. Can their foal have a blue coat?", "Yes, if it gets the blue gene from both", "No, hidden genes can never show"),
        ("Baby blue jays hatch and grow blue feathers, just like their parents. Why?", "They get genes from their parents", "They copy their parents by looking"),
        ("Quick question! Which one of these is a learned skill, not an inherited trait?", "Riding a bike", "The shape of your ears"),
    ]);

    public static TheoryData<Lab> Labs => [Heat, Plasma, Traits];

    [Theory]
    [MemberData(nameof(Labs))]
    public Task Lab_BoughtInTheLabMenu_PlaysThroughEveryQuestionAndZone_ToItsReward_AndRecordsEveryAnswer(Lab lab) =>
        LabPlaythrough.RunAsync(
            game =>
            {
                var runner = SignInToNewGame(game);
                if (lab.Pet is { } pet)
                {
                    game.Runtime.Prefs.SetString(PrefKeys.SelectedPet, pet);
                }

                return runner;
            },
            [LabPlaythrough.ScenarioFile(lab.Scenario)],
            (game, cloud) =>
            {
                Assert.Equal(lab.Coins, game.Runtime.Prefs.GetInt(PrefKeys.Coins));
                if (lab.Pet is { } walked)
                {
                    // every walking scene of the lab showed the chosen pet, and no other
                    Assert.Contains(game.Log.Entries, e => e.Message == "Pet: " + walked);
                    Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("Pet: ", StringComparison.Ordinal) && e.Message != "Pet: " + walked);
                }

                // the saved ledger, as the next scene with a tracker reads it
                using (var ledgers = TrackerScene.Start(dataDir: game.DataDir, firstPlay: 1))
                {
                    Assert.True(ledgers.Achievements().CheckCompleted("Tamer", lab.Item));
                }

                var userId = game.Runtime.Prefs.GetString(PrefKeys.UserID);
                Assert.NotEmpty(userId);
                AnswerDocuments.AssertRecorded(game, cloud, new(userId, "S-21", "Ms Okafor", "5", "2026", "Brook Primary"), lab.Tag, lab.Answers);
            });

    /// <summary>Signs in, fills the identity form and starts a new game (fresh ledgers, 9000 gems); returns the runner, left on the main menu.</summary>
    private static ScenarioRunner SignInToNewGame(Harness game)
    {
        var runner = AstroLabPlaythrough.SignInToIdentityForm(game, (what, until) => WaitFor(game, what, until), Email, Password);
        var start = runner.Run(Scenario.Parse("""
            name: identity and a new game
            steps:
              - type: { into: StudentID, text: "S-21" }
              - type: { into: Teacher, text: "Ms Okafor" }
              - type: { into: Grade, text: "5" }
              - type: { into: Year, text: "2026" }
              - type: { into: School, text: "Brook Primary" }
              - click: SubmitButton
              - until: { scene: Main, seconds: 5 }
              - frames: 2
              - click: /Canvas/StartButton
              - expect: { pref: credits, equals: 9000 }
            """));
        Assert.True(start.Passed, start.Message);
        return runner;
    }

    private static void WaitFor(Harness game, string what, Func<bool> condition) => AstroLabPlaythrough.WaitFor(game, what, condition);
}
