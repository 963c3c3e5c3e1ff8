/*
 * Runs a five-step lesson with two questions from a static plan that LessonStepMachine reads
 * through Plan. Each question entry ties a step index to a handler name, two answer objects and
 * two result texts. The buttons call answer or answergoo, which forward their own name to Answer,
 * so handler and entry must keep matching names.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The thermodynamics scene's opening bubble lesson: two questions; the picture is hidden after every step.</summary>
public class FreezeZero : LessonStepMachine
{
    public GameObject? shimmer;
    public GameObject? speechbubble;
    public GameObject? icecreamGraph;
    /// <summary>
    /// Hidden after the first step and again after every step, which is why the End list can leave
    /// it out.
    /// </summary>
    public GameObject? rawimage;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? answer3;
    public GameObject? answer4;
    /// <summary>
    /// Result texts of the question at step 1; the one at step 3 has its own pair, textC and textI.
    /// </summary>
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? textC;
    public GameObject? textI;
    public GameObject? nextTrigger;
    /// <summary>
    /// Starts as an empty list, so hiding each trigger before the walk has nothing to do when none
    /// are assigned.
    /// </summary>
    public List<GameObject> triggers = [];

    /// <summary>
    /// Question indexes count from zero: 1 and 3 are the second and fourth steps. The same two
    /// steps hide the continue button, so moving a question means changing its index in both
    /// StepActions and Questions.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [2, 2, 1, 2, 0],
        Walk = LessonWalk.KeepStateShowRest([nameof(shimmer), nameof(speechbubble), nameof(icecreamGraph), nameof(rawimage)], nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4)],
        BeforeWalk = [Do.HideEach(nameof(triggers))],
        AfterFirstStep = [Do.Hide(nameof(icecreamGraph), nameof(rawimage))],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue]), (3, [Do.HideContinue])),
        AfterEveryStep = [Do.Hide(nameof(rawimage))],
        Questions =
        [
            new(1, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
            new(3, nameof(answergoo), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.HideFirst),
        ],
        End = Do.HandOver([nameof(speechbubble), Do.Continue, nameof(shimmer), nameof(icecreamGraph)]),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answergoo(bool correct) => Answer(nameof(answergoo), correct);
}
