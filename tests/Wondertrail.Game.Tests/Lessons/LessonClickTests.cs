/*
 * Plays two template lessons from their first text to their end by clicks alone, checking along
 * the way which objects are shown. Each test has LessonFixture write and load a scene for one
 * lesson class, then hands Run a YAML scenario whose steps name objects by path. Run parses it and
 * plays it against the harness's host. The scenario makes the checks itself, so a test asserts
 * once, on the returned result, whose message becomes the failure text.
 */
using Wondertrail.Platform.Scenarios;

namespace Wondertrail.Game.Tests.Lessons;

/// <summary>Lessons from the templates played by clicks through the event system: continue, a wrong answer, the right one, on to the end.</summary>
public class LessonClickTests
{
    [Fact]
    public void BubbleLesson_IsPlayedByClicks_AndHandsOverToTheNextZone()
    {
        // The fixture object is dropped because the scenario reaches everything by path. Start has
        // already loaded the scene and run one frame, so step 0 can be checked at once.
        var (h, _) = LessonFixture.Start(LessonTableTests.LessonType("HydZeroMgr"));
        using var _h = h;
        const string b = "/Lesson/Canvas/speechbubble";
        // With two dollar signs only double braces interpolate, so the single braces stay YAML
        // mappings. The fixture makes a question's A button the correct one: answer2 leaves the
        // question open with Continue hidden, and answer1 brings Continue back.
        var result = Run(h, $$"""
            name: bubble lesson by clicks
            steps:
              - expect: { shown: {{b}}/Text0 }
              - expect: { text: {{b}}/Text0, equals: "HydZeroMgr step 0" }
              - expect: { hidden: {{b}}/answer1 }
              - expect: { hidden: /nextTrigger }
              - click: {{b}}/Continue
              - expect: { shown: {{b}}/Text1 }
              - expect: { shown: {{b}}/answer1 }
              - expect: { shown: {{b}}/answer2 }
              - expect: { hidden: {{b}}/Continue }
              - click: {{b}}/answer2
              - expect: { shown: {{b}}/textIncorrect }
              - expect: { hidden: {{b}}/textCorrect }
              - expect: { hidden: {{b}}/Text1 }
              - expect: { shown: {{b}}/answer1 }
              - expect: { hidden: {{b}}/Continue }
              - click: {{b}}/answer1
              - expect: { shown: {{b}}/textCorrect }
              - expect: { hidden: {{b}}/textIncorrect }
              - expect: { hidden: {{b}}/answer1 }
              - expect: { hidden: {{b}}/answer2 }
              - expect: { shown: {{b}}/Continue }
              - click: {{b}}/Continue
              - expect: { shown: {{b}}/Text2 }
              - expect: { hidden: {{b}}/textCorrect }
              - expect: { shown: /Lesson/hydrogen2 }
              - click: {{b}}/Continue
              - expect: { hidden: {{b}} }
              - expect: { shown: /nextTrigger }
            """);
        Assert.True(result.Passed, result.Message);
    }

    [Fact]
    public void LabLesson_IsPlayedByClicks_AndLoadsTheLabsNextScene()
    {
        var (h, _) = LessonFixture.Start(LessonTableTests.LessonType("GScopeMgr"));
        using var _h = h;
        const string p = "/Lesson/Canvas/Panel";
        // Three Continue clicks lead from Text0 to the question at Text3, and two more after the
        // right answer reach Text5. The click after that ends the lesson but only requests the
        // scene, so a frame must pass before the scene name is checked.
        var result = Run(h, $$"""
            name: lab lesson by clicks
            steps:
              - expect: { shown: {{p}}/Text0 }
              - expect: { text: {{p}}/Title, equals: GScopeMgr }
              - click: {{p}}/Continue
              - click: {{p}}/Continue
              - click: {{p}}/Continue
              - expect: { shown: {{p}}/Text3 }
              - expect: { shown: {{p}}/answer1 }
              - expect: { hidden: {{p}}/Continue }
              - click: {{p}}/answer2
              - expect: { shown: {{p}}/textIncorrect }
              - expect: { shown: {{p}}/answer2 }
              - click: {{p}}/answer2
              - click: {{p}}/answer1
              - expect: { shown: {{p}}/textCorrect }
              - expect: { hidden: {{p}}/textIncorrect }
              - expect: { hidden: {{p}}/answer2 }
              - expect: { shown: {{p}}/Continue }
              - click: {{p}}/Continue
              - click: {{p}}/Continue
              - expect: { shown: {{p}}/Text5 }
              - click: {{p}}/Continue
              - frames: 1
              - expect: { scene: OpticsGeometric2 }
            """);
        Assert.True(result.Passed, result.Message);
    }

    private static ScenarioResult Run(Testing.Harness h, string yaml)
    {
        var runner = new ScenarioRunner(h.Host);
        GameSetup.AddScenarioExtensions(runner);
        return runner.Run(Scenario.Parse(yaml));
    }
}
