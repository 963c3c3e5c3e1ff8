/*
 * Runs three science labs as whole play-throughs driven by scenario files and checks what each run
 * leaves behind. A row of Labs names the scenario, the lab and its achievement and lists the
 * questions; the test hands LabPlaythrough.RunAsync a setup step, that scenario and a check step.
 * The setup stores the student's details in Prefs before the runner is made, and the check holds
 * the same details and the row's questions against the recorded answers.
 */
using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// The salmon, estuary and biophysics labs played through after a new game with a stored student identity: buying
/// the lab in the lab menu, its tutorial, its walking scene's talks and lessons (each question answered wrong, then
/// right) to the reward, then the saved unicoin and achievement and one answer document per question.
/// </summary>
public sealed class WaterLabsPlaythroughTests
{
    /// <summary>
    /// A row's three names need not match: the estuary scenario goes with the lab "geophysics" and
    /// the achievement "GeoPhysics". A question is packed as its text, the right answer and the
    /// wrong one, parted by '|', so none of the three may contain that character.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Labs => new()
    {
        {
            "salmon-lab.yaml", "salmon", "SalmonCycle",
            [
                "Where do young salmon go to grow big and strong?|In the ocean|In the river where they hatched",
                "What do we call the place where a river meets the sea?|An estuary|A lake",
                "What can cover salmon eggs and stop oxygen from reaching them?|Mud and sand: sediment|Cold water",
                "On the way to the sea, young salmon rest for a while in the estuary, where the water is a little salty. Why do they stop there?|To get used to salty water|To lay their eggs there",
            ]
        },
        {
            "estuary-lab.yaml", "geophysics", "GeoPhysics",
            [
                "My red beaker holds water from the ocean. What kind of water is it?|Salt water|Fresh water",
                "Twice a day the sea slowly rises up the shore and then falls back again. What makes this tide?|The pull of the Moon|Big waves from the wind",
                "What happens to the shallow water of the estuary in summer?|It gets warm|It stays cold all year",
                "A cup of salt water is heavier than the same cup of fresh water. When the two meet, which way does the salt water go?|Down, underneath|Up, on top",
                "The water near the hatchery gets saltier twice every day. What brings in the extra sea water?|The rising tide|The rain",
            ]
        },
        {
            "biophysics-lab.yaml", "biophysics", "BioPhysics",
            [
                "Rain falls from clouds made of tiny water drops. What kind of water is rain?|Fresh water|Salt water",
                "Pee-yew! The bubbles from the mud at the bottom of my tank smell like rotten eggs. Which gas makes that smell?|Hydrogen sulfide|Oxygen",
                "Professor Hoot hears the whistle from far away. What carries the sound to his ears?|Sound waves|The steam flying to him",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Labs))]
    public Task Lab_PlayedFromTheLabMenu_PaysTheReward_AndRecordsEveryAnswer(string scenarioFile, string lab, string achievement, string[] answers) =>
        LabPlaythrough.RunAsync(
            game =>
            {
                // The six values below come back as the expected identity in the last assertion,
                // so a change here needs the same change there. Grade and year are stored as
                // strings.
                var prefs = game.Runtime.Prefs;
                prefs.SetString(PrefKeys.UserID, "uid-42");
                prefs.SetString(PrefKeys.StudentID, "S-9");
                prefs.SetString(PrefKeys.Teacher, "Ms Reed");
                prefs.SetString(PrefKeys.Grade, "3");
                prefs.SetString(PrefKeys.Year, "2026");
                prefs.SetString(PrefKeys.School, "Brook School");
                return LabPlaythrough.Runner(game);
            },
            [LabPlaythrough.ScenarioFile(scenarioFile)],
            (game, cloud) =>
            {
                // The balance is checked exactly: whatever the run spends and earns, one coin has
                // to be left in Prefs.
                Assert.Equal(1, game.Runtime.Prefs.GetInt(PrefKeys.Coins));
                var tracker = game.Object("Tracker").GetComponent<AchievementTracker>()!;
                Assert.True(tracker.CheckCompleted("Explorer", achievement));

                // "…What kind of water is rain?|Fresh water|Salt water" becomes (question, "Fresh
                // water", "Salt water"). An entry with fewer than three parts throws here; parts
                // beyond the third would be dropped silently.
                var expected = answers.Select(a => a.Split('|')).Select(p => (p[0], p[1], p[2])).ToList();

                AnswerDocuments.AssertRecorded(game, cloud, new("uid-42", "S-9", "Ms Reed", "3", "2026", "Brook School"), lab, expected);
            });
}
