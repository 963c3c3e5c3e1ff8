/*
 * Supplies the data for a nineteen-step lesson with two questions, while the stepping itself is
 * inherited from LessonStepMachine. The static plan refers to scene objects by field name, and the
 * instance's fields hold the objects themselves. Each answer handler passes its own name to
 * Answer, and the matching question in the plan carries that same name, which ties a press to its
 * question. At the end the plan sets the "Tamer"/"Astro" value and then loads the next scene.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>A lab tutorial: runs from the scene start and ends by loading "AstroPhysics2".</summary>
public class AstroTutorialMgr : LessonStepMachine
{
    public GameObject? cannon;
    public GameObject? ohbe;
    public GameObject? nebula;
    public GameObject? starmass;
    /// <summary>
    /// Choices of the step 7 question; answer1 and answer2 belong to step 17. AnswerKeysSceneCheck
    /// reports a choice whose Selectable does not have Choice set.
    /// </summary>
    public GameObject? answerA;
    public GameObject? answerB;
    public GameObject? starlife;
    public GameObject? starfusion;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? fir;
    /// <summary>
    /// Feedback for step 7; textCorrect and textIncorrect serve step 17. FeedbackSceneCheck wants
    /// the right text to open with words such as "Yes" and the wrong one with words such as "Not".
    /// </summary>
    public GameObject? textCor;
    public GameObject? textIncor;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public AchievementTracker? achievementTracker;

    /// <summary>
    /// Step numbers count from 0, so the 19 entries of Steps give 0 to 18; inserting one means
    /// renumbering the later keys in StepActions and Questions. An action list changes only the
    /// objects it names: starmass, shown at step 4, is not named at step 8 and stays until step 10
    /// hides it. Steps 7 and 17 hide the continue control as their answers appear, and entries 8
    /// and 18 put those answers away.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 2, 1, 1, 0, 0, 0, 2, 1, 0, 0, 1, 0, -1, 0, 0, 0, 2, 1],
        Walk = LessonWalk.HideAll(nameof(cannon), nameof(ohbe), nameof(nebula), nameof(starmass), nameof(answerA), nameof(answerB), nameof(starlife), nameof(starfusion), nameof(answer1), nameof(answer2), nameof(fir)),
        HideSet = [nameof(textIncor), nameof(textCor), nameof(textIncorrect), nameof(textCorrect)],
        BeforeWalk = [Do.FindTracker],
        StepActions = Do.Steps(
            (1, [Do.Hide(nameof(cannon), nameof(ohbe), nameof(nebula), nameof(starmass), nameof(starlife), nameof(starfusion), nameof(answerA), nameof(answerB), nameof(answer1), nameof(answer2), nameof(fir))]),
            (2, [Do.Show(nameof(cannon), nameof(ohbe)), Do.Hide(nameof(nebula), nameof(starmass), nameof(starlife), nameof(starfusion), nameof(answerA), nameof(answerB), nameof(answer1), nameof(answer2), nameof(fir))]),
            (3, [Do.Hide(nameof(cannon), nameof(ohbe)), Do.Show(nameof(nebula)), Do.Hide(nameof(starmass), nameof(starlife), nameof(starfusion), nameof(answerA), nameof(answerB), nameof(answer1), nameof(answer2), nameof(fir))]),
            (4, [Do.Hide(nameof(nebula)), Do.Show(nameof(starmass)), Do.Hide(nameof(starlife), nameof(starfusion), nameof(answerA), nameof(answerB), nameof(answer1), nameof(answer2), nameof(fir))]),
            (7, [Do.Show(nameof(starmass)), Do.Hide(nameof(starlife), nameof(starfusion)), Do.Show(nameof(answerA), nameof(answerB)), Do.Hide(nameof(answer1), nameof(answer2), nameof(fir)), Do.HideContinue]),
            (8, [Do.Show(nameof(starlife)), Do.Hide(nameof(starfusion), nameof(answerA), nameof(answerB), nameof(answer1), nameof(answer2), nameof(fir))]),
            (10, [Do.Hide(nameof(starmass)), Do.Show(nameof(starlife)), Do.Hide(nameof(starfusion), nameof(answerA), nameof(answerB), nameof(answer1), nameof(answer2), nameof(fir))]),
            (12, [Do.Show(nameof(starfusion)), Do.Hide(nameof(answerA), nameof(answerB), nameof(answer1), nameof(answer2), nameof(fir))]),
            (14, [Do.Hide(nameof(starfusion), nameof(answerA), nameof(answerB), nameof(answer1), nameof(answer2), nameof(fir))]),
            (17, [Do.Hide(nameof(answerA), nameof(answerB)), Do.Show(nameof(answer1), nameof(answer2)), Do.Hide(nameof(fir)), Do.HideContinue]),
            (18, [Do.Hide(nameof(answerA), nameof(answerB), nameof(answer1), nameof(answer2)), Do.Show(nameof(fir))])),
        Questions =
        [
            new(7, nameof(answerboo), nameof(answerA), nameof(answerB), nameof(textCor), nameof(textIncor), AnswerForm.HideFirst),
            new(17, nameof(answer), nameof(answer1), nameof(answer2), nameof(textCorrect), nameof(textIncorrect), AnswerForm.HideFirst),
        ],
        End = [Do.SetValue("Tamer", "Astro", 1), Do.Load("AstroPhysics2")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answerboo(bool correct) => Answer(nameof(answerboo), correct);

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
