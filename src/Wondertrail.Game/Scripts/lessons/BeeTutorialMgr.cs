/*
 * Describes a nine-step lesson with one question that runs from the scene start and finishes by
 * loading another scene. The plan is shared static data that names this class's fields, and
 * LessonStepMachine carries it out on the objects those fields hold. The answer handler passes on
 * its own name, which is also the name in the question at step 6.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Bee2".</summary>
public class BeeTutorialMgr : LessonStepMachine
{
    public GameObject? beelife;
    public GameObject? queen;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? grasse;
    public GameObject? luk;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;

    /// <summary>
    /// Only steps 0, 1, 6, 7 and 8 have actions, so for steps 2 to 5 StepActions changes nothing.
    /// For example, queen is shown at step 1 and is not named again until step 6 shows it once more
    /// together with the two answers. Step 6 also hides the continue control, and step 7 clears the
    /// answers before step 8 shows luk and grasse.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [1, 1, 0, 0, 0, 0, 2, 0, 2],
        Walk = LessonWalk.HideAll(nameof(beelife), nameof(queen), nameof(answer1), nameof(answer2), nameof(grasse), nameof(luk)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect)],
        StepActions = Do.Steps(
            (0, [Do.Show(nameof(beelife)), Do.Hide(nameof(queen), nameof(luk), nameof(grasse), nameof(answer1), nameof(answer2))]),
            (1, [Do.Show(nameof(queen)), Do.Hide(nameof(luk), nameof(grasse), nameof(answer1), nameof(answer2))]),
            (6, [Do.Show(nameof(beelife), nameof(queen), nameof(answer1), nameof(answer2)), Do.Hide(nameof(luk), nameof(grasse)), Do.HideContinue]),
            (7, [Do.Hide(nameof(answer1), nameof(answer2), nameof(luk), nameof(grasse))]),
            (8, [Do.Hide(nameof(answer1), nameof(answer2)), Do.Show(nameof(luk), nameof(grasse))])),
        Questions =
        [
            new(6, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
        ],
        End = [Do.Load("Bee2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
