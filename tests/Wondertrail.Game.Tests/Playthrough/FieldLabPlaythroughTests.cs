using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// The sound, bee and poppy labs played through from a fresh data folder: sign-in, the identity form, a new game,
/// buying the lab on the lab menu, its tutorial and every meeting of its walking scenes (each question answered
/// wrong, then right) to the reward in "Scene8".
/// </summary>
[Collection(Classroom.SignInScreenCollection.Name)]
public sealed class FieldLabPlaythroughTests
{
    /// <summary>One lab: its scenario file, the answer documents' lab tag, the achievement its last lesson completes, and every recorded question in the order played.</summary>
    public sealed record Lab(string Scenario, string Tag, string Category, string Item, (string Question, string Right, string Wrong)[] Answers)
    {
        /// <inheritdoc />
        public override string ToString() => Scenario;
    }

    public static readonly Lab Sound = new("sound-lab.yaml", "sound", "Explorer", "Sound",
    [
        ("What do we call sound that is too high for people to hear?", "Ultrasound", "Infrasound"),
        ("Which squeak is too high for a person to hear, but easy for a bat?", "50,000 Hz", "500 Hz"),
        ("A doctor's scanner shakes millions of times each second. A million hertz is one megahertz (MHz). Which sound does the scanner use?", "10 MHz", "10 Hz"),
        ("When a sound wave moves through the air, what does it do to the air?", "It squeezes it", "It carries the air to you"),
    ]);

    public static readonly Lab Bee = new("bee-lab.yaml", "bee", "Explorer", "EcoSystem",
    [
        ("Which bees do most of the jobs: cleaning, building and finding food?", "Worker bees", "Drone bees"),
        ("Hoo, I'm Luk! The queen is the mother of the whole hive. On a busy summer day, how many eggs can she lay?", "More than 1,100", "One a day, like a hen"),
        ("Thousands of bees work together all summer long. How much extra honey can one strong hive make in a good year?", "About 18 kg", "One spoonful"),
    ]);

    public static readonly Lab Poppy = new("poppy-lab.yaml", "poppy", "Explorer", "PoppyCycle",
    [
        ("When is the best time to sow California poppy seeds?", "In the fall", "In hot summer"),
        ("Which leaves have the poppy's own lacy shape?", "True leaves", "Seed leaves"),
        ("Hoo! Welcome to the poppy field. A leaf uses sunlight to turn water and air into sugar, a brand-new stuff. What kind of change is that?", "A chemical change", "A change of shape"),
        ("Which gas do poppy leaves give off in the sunshine?", "Oxygen", "Carbon dioxide"),
    ]);

    public static TheoryData<Lab> Labs => [Sound, Bee, Poppy];

    [Theory]
    [MemberData(nameof(Labs))]
    public Task Lab_FromAFreshDataFolder_PlaysFromTheLabMenuToTheReward_AndRecordsEveryAnswer(Lab lab) =>
        LabPlaythrough.RunAsync(SignIn, [LabPlaythrough.ScenarioFile("to-lab-menu.yaml"), LabPlaythrough.ScenarioFile(lab.Scenario)], (game, cloud) =>
        {
            Assert.Equal(1, game.Runtime.Prefs.GetInt(PrefKeys.Coins));
            var tracker = game.Object("Tracker").GetComponent<AchievementTracker>()!;
            Assert.True(tracker.CheckCompleted(lab.Category, lab.Item));

            var userId = game.Runtime.Prefs.GetString(PrefKeys.UserID);
            Assert.NotEmpty(userId);
            AnswerDocuments.AssertRecorded(game, cloud, new(userId, null, "Mr Rowe", "4", "2026", "Hill Primary"), lab.Tag, lab.Answers);
        });

    private static ScenarioRunner SignIn(Harness game) =>
        AstroLabPlaythrough.SignInToIdentityForm(game, (what, until) => AstroLabPlaythrough.WaitFor(game, what, until), AstroLabPlaythrough.Email, AstroLabPlaythrough.Password);
}
