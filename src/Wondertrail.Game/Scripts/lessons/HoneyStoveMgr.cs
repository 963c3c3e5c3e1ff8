/*
 * Runs a three-step lesson whose first two steps are both questions, from a static plan read by
 * the inherited LessonStepMachine. The buttons call answer for step 0 and answertwo for step 1,
 * and each passes its own name to Answer to pick the question. The last step adds no object and
 * leads to the reward.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The bee lab's last bubble lesson: two questions; every contact with its zone advances it.</summary>
public class HoneyStoveMgr : LessonStepMachine
{
    public GameObject? speechbubble;
    public GameObject? grasse;
    public GameObject? luk;
    /// <summary>
    /// This pair already belongs to the first step, since the lesson opens with a question.
    /// </summary>
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    /// <summary>
    /// Result texts of the second question, kept apart from the first pair so that each entry names
    /// its own.
    /// </summary>
    public GameObject? textCorrect2;
    public GameObject? textIncorrect2;
    public AchievementTracker? achievementTracker;
    public int coin;

    /// <summary>
    /// The 5 in Steps covers speechbubble, grasse, luk, answer1 and answer2; the 2 covers answer3
    /// and answer4. Both steps hide the continue button, so the player moves on by answering. The
    /// End list repeats all seven walk names, so a new walk object should be added there too.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [5, 2, 0],
        Walk = LessonWalk.HideAll(nameof(speechbubble), nameof(grasse), nameof(luk), nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4)],
        BeforeWalk = [Do.FindTracker],
        AfterSetup = [Do.HideContinue],
        Entry = EntryTest.None,
        StepActions = Do.Steps((0, [Do.HideContinue]), (1, [Do.HideContinue])),
        Questions =
        [
            new(0, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideOnRight),
            new(1, nameof(answertwo), nameof(answer3), nameof(answer4), nameof(textCorrect2), nameof(textIncorrect2), AnswerForm.HideOnRight),
        ],
        End = Do.Reward([nameof(speechbubble), Do.Continue, nameof(grasse), nameof(luk), nameof(answer1), nameof(answer2), nameof(answer3), nameof(answer4)], "Explorer", "EcoSystem", reset: false),
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answertwo(bool correct) => Answer(nameof(answertwo), correct);
}
