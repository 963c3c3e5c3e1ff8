using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A biophysics bubble lesson that asks at once: the continue button shows from step 1 on. Hands over.</summary>
public class TankMgr : LessonStepMachine
{
    public GameObject? speechbubble;
    public GameObject? bubblina;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [4, 0, 0],
        Walk = LessonWalk.ShowAll(nameof(speechbubble), nameof(bubblina), nameof(answer1), nameof(answer2)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2)],
        AfterSetup = [Do.Show(nameof(bubblina)), Do.HideContinue],
        EveryStep = [Do.ContinueUnlessFirstStep],
        Questions = [new(0, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst)],
        End = Do.HandOver([nameof(speechbubble), Do.Continue, nameof(bubblina)]),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
