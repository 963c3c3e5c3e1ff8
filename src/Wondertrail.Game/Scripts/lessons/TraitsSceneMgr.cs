/*
 * Lays out a fourteen-step lesson with two questions as a static plan, which LessonStepMachine
 * reads through Plan. The plan holds field names, not objects, because it is built once for the
 * type and cannot see an instance's fields. Each answer handler passes its own name to Answer,
 * matching the name in one of the questions.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "Traits2".</summary>
public class TraitsSceneMgr : LessonStepMachine
{
    public GameObject? horn;
    public GameObject? northpole;
    public GameObject? minus;
    public GameObject? plus;
    public GameObject? hornsparkle;
    public GameObject? minusx;
    public GameObject? heart;
    public GameObject? compass;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? reginald;
    public GameObject? squares;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? bluejay;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    /// <summary>
    /// Reply text of the step 11 question; the step 6 question has its own pair, textCorrect and
    /// textIncorrect.
    /// </summary>
    public GameObject? textC;
    public GameObject? textI;

    /// <summary>
    /// The numbers in Steps add up to 15, the count of names in Walk, and their order lines up with
    /// the questions. The entries before step 6 sum to 8, the zero-based place of answer1; those
    /// before step 11 sum to 12, the place of answer3. Adding or moving a name therefore means
    /// adjusting Steps too.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 2, 2, 1, 2, 1, 2, 0, 0, 1, 1, 2, 1, 0],
        Walk = LessonWalk.HideAll(nameof(horn), nameof(northpole), nameof(minus), nameof(plus), nameof(hornsparkle), nameof(minusx), nameof(heart), nameof(compass), nameof(answer1), nameof(answer2), nameof(reginald), nameof(squares), nameof(answer3), nameof(answer4), nameof(bluejay)),
        HideSet = [nameof(textCorrect), nameof(textIncorrect), nameof(textC), nameof(textI)],
        StepActions = Do.Steps((6, [Do.HideContinue]), (11, [Do.HideContinue])),
        Questions =
        [
            new(6, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(11, nameof(answerpoo), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
        ],
        End = [Do.Load("Traits2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerpoo(bool correct) => Answer(nameof(answerpoo), correct);
}
