using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The nuclear scene's helium lesson: its bubble's lines are hidden before its answer buttons. Hands over.</summary>
public class HeliumMgrOne : LessonStepMachine
{
    public GameObject? fir;
    public GameObject? speechbubble;
    public GameObject? starmap;
    public GameObject? helium4;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [2, 0, 1, 1, 2],
        Walk = LessonWalk.HideAll(nameof(fir), nameof(speechbubble), nameof(starmap), nameof(helium4), nameof(answer1), nameof(answer2)),
        TextHiding = TextHiding.BubbleThenHideSet,
        HideSet = [nameof(answer1), nameof(answer2)],
        BeforeWalk = [Do.Hide(nameof(nextTrigger))],
        StepActions = Do.Steps((4, [Do.HideContinue])),
        Questions = [new(4, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst)],
        End = Do.HandOver([nameof(fir), nameof(starmap), nameof(helium4), nameof(speechbubble), Do.Continue], reset: false),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
