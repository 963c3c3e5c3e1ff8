/*
 * Defines a sixteen-step tutorial with three questions as a static plan of field names, run by the
 * inherited LessonStepMachine. Each question has its own handler, answer pair and result texts.
 * The handlers differ only in the name they forward to Answer, and that name selects the matching
 * entry in Questions.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Estuary".</summary>
public class GeoPhysicsLabController : LessonStepMachine
{
    public GameObject? redbeaker;
    public GameObject? bluebeaker;
    public GameObject? purplebeaker;
    public GameObject? eggs;
    public GameObject? fingerlings;
    public GameObject? fish;
    public GameObject? tides;
    public GameObject? surf;
    /// <summary>
    /// The answer fields are used in pairs: 1 and 2 at step 8, 3 and 4 at step 9, 5 and 6 at step
    /// 14.
    /// </summary>
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? watercycle;
    public GameObject? seasons;
    public GameObject? answer5;
    public GameObject? answer6;
    public GameObject? shimmer;
    /// <summary>
    /// Three pairs of result texts follow, one for each question; all six are in HideSet and none
    /// in the walk list.
    /// </summary>
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;
    public GameObject? textCor;
    public GameObject? textIncor;

    /// <summary>
    /// The counts in Steps must add up to the 17 walk names, because they are taken in order. The
    /// first eight counts total 8, which ends at surf, so step 8 takes answer1 and answer2 and step
    /// 9 takes answer3 and answer4. Inserting an object or step earlier shifts what follows, so the
    /// indexes 8, 9 and 14 in StepActions and Questions have to move with it.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 2, 1, 0, 1, 1, 1, 2, 2, 2, 1, 0, 0, 1, 2, 1],
        Walk = LessonWalk.HideAll(nameof(redbeaker), nameof(bluebeaker), nameof(purplebeaker), nameof(eggs), nameof(fingerlings), nameof(fish), nameof(tides), nameof(surf), nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4), nameof(watercycle), nameof(seasons), nameof(answer5), nameof(answer6), nameof(shimmer)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI), nameof(textCor), nameof(textIncor)],
        StepActions = Do.Steps((8, [Do.HideContinue]), (9, [Do.HideContinue]), (14, [Do.HideContinue])),
        Questions =
        [
            new(8, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(9, nameof(answerboo), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
            new(14, nameof(answerpoo), nameof(answer5), nameof(answer6), nameof(textCor), nameof(textIncor), AnswerForm.HideFirst),
        ],
        End = [Do.Load("Estuary")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerboo(bool correct) => Answer(nameof(answerboo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerpoo(bool correct) => Answer(nameof(answerpoo), correct);
}
