/*
 * Describes a nine-step tutorial as data and leaves running it to LessonStepMachine, which gets it
 * through Plan. The single question belongs to step 6; its button calls answer, which passes its
 * own name to Answer, the same name the question carries. The plan refers to objects by field
 * name, so the two must stay in step.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Compass".</summary>
public class MagneticSceneMgr : LessonStepMachine
{
    public GameObject? horn;
    public GameObject? minus;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;

    /// <summary>
    /// Step keys count from 0, so 8 is the last of the nine Steps entries. Step 6 puts up both
    /// answers and takes Continue away; steps 7 and 8 both hide the answers, so neither closing
    /// step starts with them on screen.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [1, 2, 2, 1, 2, 2, 2, 0, 0],
        Walk = LessonWalk.HideAll(nameof(horn), nameof(minus), nameof(answer1), nameof(answer2)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect)],
        StepActions = Do.Steps(
            (3, [Do.Hide(nameof(horn), nameof(answer1), nameof(answer2))]),
            (4, [Do.Hide(nameof(minus), nameof(answer1), nameof(answer2))]),
            (6, [Do.Show(nameof(answer1), nameof(answer2)), Do.HideContinue]),
            (7, [Do.Hide(nameof(answer1), nameof(answer2))]),
            (8, [Do.Hide(nameof(answer1), nameof(answer2))])),
        Questions =
        [
            new(6, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
        ],
        End = [Do.Load("Compass")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
