/*
 * Sets out a two-step lesson as data, with its question at step 0 and a closing step before the
 * hand-over. LessonStepMachine runs it from Plan, and answer reports the choice under the
 * question's name. The objects in triggers are hidden before the walk.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The poppy scene's opening bubble lesson: it asks at once, then hands over.</summary>
public class PoppyStartMgr : LessonStepMachine
{
    public GameObject? luk;
    public GameObject? speechbubble;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public GameObject? nextTrigger;
    /// <summary>
    /// Starts as an empty list rather than null, so with nothing wired there is nothing for
    /// HideEach to hide.
    /// </summary>
    public List<GameObject> triggers = [];

    /// <summary>
    /// The 4 in Steps matches the four names in Walk, since speaker, bubble and both answers belong
    /// to step 0. That step hides Continue because it already asks.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [4, 0],
        Walk = LessonWalk.ShowAll(nameof(luk), nameof(speechbubble), nameof(answer1), nameof(answer2)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2)],
        BeforeWalk = [Do.HideEach(nameof(triggers))],
        StepActions = Do.Steps((0, [Do.HideContinue])),
        Questions = [new(0, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideOnRight)],
        End = Do.HandOver([nameof(luk), nameof(speechbubble), Do.Continue], reset: false),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
