/*
 * Plays the geometric and the physical optics labs from scenario files and checks the saved state
 * after each. Both tests go through PlayLab, which hands the file's text to
 * LabPlaythrough.RunAsync and supplies the checks the labs share; each test adds its own
 * achievement checks through a callback. No beginning is passed to RunAsync, so the scenario file
 * itself has to start the game and enter the student's identity.
 */
using System.Runtime.CompilerServices;
using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// The two optics labs played from a new game to the reward through their scenario files: each question answered
/// wrong, then right; then the saved state (unicoin, achievement) and the answer documents are checked.
/// </summary>
public sealed class OpticsLabPlaythroughTests
{
    private static readonly (string Question, string Right, string Wrong)[] PhysicalAnswers =
    [
        ("White light went into the prism, and red, orange, yellow, green, blue and violet came out. What does the prism do to white light?", "It separates the light into its colours", "It adds new colours to the light"),
        ("Light can zoom across empty space, all the way from the Sun. What kind of wave is light?", "An electromagnetic wave", "A sound wave"),
        ("Light bends when it goes from air into water. Why does it bend?", "It slows down in the water", "It speeds up in the water"),
        ("So why does the sky turn orange and red at sunset?", "Its light goes through more air", "The Sun cools down in the evening"),
    ];

    /// <summary>
    /// Belongs to the lab key "optics", while PhysicalAnswers belongs to "spectrum"; swapping the
    /// two arrays would compare a lab's documents with the other lab's questions.
    /// </summary>
    private static readonly (string Question, string Right, string Wrong)[] GeometricAnswers =
    [
        ("What does a convex lens do to the rays of light that pass through it?", "It bends them together, so they meet", "It bends them apart, so they spread out"),
        ("What kind of lens is thinner in the middle, like Galileo's eyepiece?", "A concave lens", "A convex lens"),
        ("How many convex lenses does a Kepler telescope have?", "Two convex lenses", "One convex and one concave lens"),
        ("The Moon is rising low over the hills, so its light comes to us through lots of air. What colour does it look?", "Orange", "Bright blue"),
    ];

    [Fact]
    public async Task GeometricOpticsLab_FromANewGame_PlaysEveryTelescopeToTheReward_AndRecordsEveryAnswer()
    {
        await PlayLab("optics-geometric-lab.yaml", "optics", GeometricAnswers, tracker =>
        {
            Assert.True(tracker.CheckCompleted("Tamer", "Optics"));
            Assert.Equal(30.0, tracker.GetVal("Tamer", "Optics"));
        });
    }

    [Fact]
    public async Task PhysicalOpticsLab_FromANewGame_PlaysToTheReward_AndRecordsEveryAnswer()
    {
        await PlayLab("optics-physical-lab.yaml", "spectrum", PhysicalAnswers, tracker =>
        {
            // Both labs store their achievement under Tamer, so this pair of checks shows that
            // finishing the physical lab completes Spectrum and leaves Optics open.
            Assert.True(tracker.CheckCompleted("Tamer", "Spectrum"));
            Assert.False(tracker.CheckCompleted("Tamer", "Optics"));
        });
    }

    /// <summary>
    /// The scenario file is read while the arguments are built, so a missing file throws before a
    /// game is started. The null beginning makes RunAsync use the plain runner with the game's
    /// steps.
    /// </summary>
    private static Task PlayLab(string scenarioFile, string lab, (string Question, string Right, string Wrong)[] answers, Action<AchievementTracker> checkAchievements) =>
        LabPlaythrough.RunAsync(null, [LabPlaythrough.ScenarioFile(scenarioFile)], (game, cloud) =>
        {
            Assert.Equal("Scene8", game.Runtime.ActiveSceneName);
            Assert.Equal(1, game.Runtime.Prefs.GetInt(PrefKeys.Coins));
            checkAchievements(game.Object("Tracker").GetComponent<AchievementTracker>()!);

            // These identity values must equal what the scenario files enter, for both labs;
            // changing a student's details in a file without changing them here breaks the
            // comparison.
            AnswerDocuments.AssertRecorded(game, cloud, new("user-7", "S-21", "Ms Park", "3", "2026", "River School"), lab, answers);
        });
}
