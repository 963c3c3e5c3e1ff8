/*
 * Describes a two-step lesson that starts from a zone, plays a looping song from entry to end and
 * then hands over. The plan names the objects, the clip and the question, LessonStepMachine runs
 * it, and the answer handler reports the choice for step 1 under the name the question carries.
 */
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A bubble lesson with the bee's song looping while it talks; hands over to the next meeting.</summary>
public class BeeTwoMgr : LessonStepMachine
{
    public GameObject? dakota;
    public GameObject? speechbubble;
    public GameObject? cracked;
    public GameObject? cavone;
    public GameObject? meter2;
    public GameObject? answer1;
    public GameObject? answer2;
    /// <summary>
    /// FeedbackSceneCheck reads this text and textIncorrect straight from their fields and passes
    /// over one that is null, so an unbound text goes unchecked.
    /// </summary>
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;
    public AudioClip? Song2;
    public MusicPause? audioMgr;

    /// <summary>
    /// Setup leaves the continue control hidden; step 0 shows it, and step 1 takes it away again so
    /// that the question has to be answered. In End the looping Song2 is stopped before the
    /// hand-over actions, which the spread adds after it.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [2, 5],
        Walk = LessonWalk.KeepState([nameof(dakota), nameof(speechbubble)], nameof(cracked), nameof(cavone), nameof(meter2), nameof(answer1), nameof(answer2)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2)],
        BeforeWalk = [Do.FindAudio],
        AfterSetup = [Do.HideContinue],
        OnEntry = [Do.PlayLooping(nameof(Song2))],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue])),
        Questions = [new(1, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst)],
        End = [Do.StopClip, .. Do.HandOver([nameof(speechbubble), Do.Continue, nameof(dakota), nameof(cracked), nameof(meter2), nameof(cavone)])],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
