/*
 * Starts a generated fixture scene for a lesson, runs the game's scene validator over it and looks
 * at the problems that come back. An untouched fixture must give none; one damaged by Break
 * beforehand must give exactly one, whose message names the lesson and the faulty part. Lesson
 * names and types come from LessonTableTests, so a row added there is validated here too. The last
 * test needs no scene and hands a made-up plan straight to CheckLesson.
 */
using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Game.Tests.Lessons;

/// <summary>The scene validator, with the game's checks, over lesson fixture scenes written from the templates.</summary>
public class LessonSceneCheckTests
{
    public static TheoryData<string> AllLessons => new(LessonTableTests.Lessons.Select(r => (string)r[0]));

    private static IReadOnlyList<SceneProblem> Validate(FixtureScene data)
    {
        var (h, _) = LessonFixture.Start(data);
        using var _h = h;
        return GameSetup.CreateValidator(h.Runtime.GetService<YamlSceneSource>()!, wholeGame: false).Validate(LessonFixture.SceneName, h.Runtime);
    }

    [Theory]
    [MemberData(nameof(AllLessons))]
    public void Validator_PassesEveryLessonsFixtureScene(string name)
    {
        var problems = Validate(LessonFixture.Describe(LessonTableTests.LessonType(name)));
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    /// <summary>
    /// Steps and positions count from 0. The bee lesson has 9 table entries, for steps 0 to 8, so a
    /// tenth text is reported at step 9. In the static lesson step 7 needs positions 11 and 12, and
    /// with one object removed the list of 12 ends at position 11.
    /// </summary>
    public static TheoryData<string, string, string[]> Broken => new()
    {
        // lesson, what breaks, words the message must hold
        { "BeeTutorialMgr", "one text more than the table", ["BeeTutorialMgr", "step 9", "9 entries for 10 instruction texts"] },
        { "StaticSceneMgr", "last prop removed", ["StaticSceneMgr", "step 7", "reveals 2 objects from position 11", "past the end of ObjectList (12 objects)"] },
        { "MoutainMgr", "northpole renamed", ["MoutainMgr", "step 1", "\"northpole\""] },
        { "HydThreeMgr", "photon renamed", ["HydThreeMgr", "the scene start", "\"photon\""] },
        { "TankMgr", "feedback text unset", ["TankMgr", "step 0 (answer)", "'textIncorrect'", "not set"] },
        { "ElectronZero", "next zone unset", ["ElectronZero", "the scene start", "'nextTrigger'"] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Validator_NamesTheLessonAndTheStepOfABrokenFixture(string name, string breakage, string[] words)
    {
        var data = LessonFixture.Describe(LessonTableTests.LessonType(name));
        Break(data, breakage);
        var problem = Assert.Single(Validate(data));
        Assert.Equal("content/scenes/Fixture.yaml", problem.File);
        Assert.StartsWith($"LessonSceneCheck: Fixture: {name} on /Lesson: ", problem.Message);
        Assert.All(words, w => Assert.Contains(w, problem.Message));
    }

    /// <summary>
    /// Changes the data in place, so it must run before Validate starts the scene. An unknown
    /// breakage changes nothing, and the caller's Single then fails on an empty list.
    /// </summary>
    private static void Break(FixtureScene data, string breakage)
    {
        switch (breakage)
        {
            case "one text more than the table":
                data.Steps.Add("one step too many");
                break;
            case "last prop removed":
                data.Reveal.RemoveAt(data.Reveal.Count - 1);
                break;
            case "northpole renamed":
            case "photon renamed":
                var (from, to) = breakage == "photon renamed" ? ("photon", "foton") : ("northpole", "southpole");
                // The name changes in both lists, so counts and positions still agree and only the
                // old name goes missing.
                data.Props[data.Props.IndexOf(from)] = to;
                data.Reveal[data.Reveal.IndexOf(from)] = to;
                break;
            case "feedback text unset":
                // In YAML ~ is null: the field stays but has no value, while the case below drops
                // the key itself.
                data.Fields["textIncorrect"] = "~";
                break;
            case "next zone unset":
                data.Fields.Remove("nextTrigger");
                break;
        }
    }

    [Fact]
    public void Check_NamesEveryRewardTheAchievementLedgerDoesNotHold()
    {
        var problems = LessonSceneCheck.CheckLesson(new Rewards()).ToList();

        Assert.Equal(2, problems.Count);
        Assert.Contains("step 1: rewards \"Explorer\" / \"Sund\", which the achievement ledger does not hold", problems);
        Assert.Contains("the end: rewards \"Champoin\" / \"Map\", which the achievement ledger does not hold", problems);
    }

    private sealed class Rewards : LessonStepMachine
    {
        /// <summary>
        /// Each list pairs a reward the ledger holds with a misspelt one, so two of the four are
        /// reported. Steps is empty, yet the actions of step 1 are still checked.
        /// </summary>
        private static readonly LessonPlan plan = new()
        {
            Starts = LessonStart.SceneStart,
            Steps = [],
            Walk = LessonWalk.HideAll(),
            StepActions = Do.Steps((1, [Do.Complete("Explorer", "Sound"), Do.Complete("Explorer", "Sund")])),
            End = [Do.SetValue("Champion", "Map", 2), Do.MultiplyValue("Champoin", "Map", 2)],
        };

        public override LessonPlan Plan => plan;
    }
}
