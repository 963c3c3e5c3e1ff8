/*
 * Describes a lesson as a table of data and leaves the running to LessonStepMachine, which gets it
 * through Plan. The class adds the scene objects that the table refers to by name and one button
 * handler. That handler passes its own name to Answer, and the question in the table carries the
 * same name.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Static2".</summary>
public class StaticSceneMgr : LessonStepMachine
{
    public GameObject? baloon;
    public GameObject? kV;
    public GameObject? number1;
    public GameObject? minus;
    public GameObject? plus;
    public GameObject? heart;
    public GameObject? kstatic;
    public GameObject? number2;
    public GameObject? meter1k;
    /// <summary>
    /// Bound under the literal "Spray", which a rename of this field would not change, unlike the
    /// nameof entries.
    /// </summary>
    public GameObject? spray;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;

    /// <summary>
    /// Steps count from 0, so the question sits on step 7 of 0 to 8. That number stands in
    /// StepActions and Questions alike; move both together, or the continue button is hidden on the
    /// wrong step.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [1, 3, 1, 1, 1, 3, 1, 2, 0],
        Walk = LessonWalk.HideAll(nameof(baloon), nameof(kV), nameof(number1), nameof(minus), nameof(plus), nameof(heart), nameof(kstatic), nameof(number2), nameof(meter1k), Binding.Of("Spray", nameof(spray)), nameof(answer1), nameof(answer2)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect)],
        StepActions = Do.Steps(
            (6, [Do.Hide(nameof(baloon), nameof(heart), nameof(minus), nameof(number2), nameof(meter1k))]),
            (7, [Do.HideContinue, Do.Hide(nameof(spray), nameof(plus))])),
        Questions =
        [
            new(7, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
        ],
        End = [Do.Load("Static2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
