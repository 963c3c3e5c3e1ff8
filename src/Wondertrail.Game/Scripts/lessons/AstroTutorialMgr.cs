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
    public GameObject? answerA;
    public GameObject? answerB;
    public GameObject? starlife;
    public GameObject? starfusion;
    public GameObject? answer1;
    public GameObject? answer2;
    public GameObject? fir;
    public GameObject? textCor;
    public GameObject? textIncor;
    public GameObject? textCorrect;
    public GameObject? textIncorrect;
    public AchievementTracker? achievementTracker;

    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.SceneStart,
        Steps = [0, 2, 1, 1, 0, 0, 0, 2, 1, 0, 0, 1, 0, -1, 0, 0, 0, 2, 1],
        Walk = LessonWalk.HideAll("cannon", "ohbe", "nebula", "starmass", "answerA", "answerB", "starlife", "starfusion", "answer1", "answer2", "fir"),
        HideSet = ["textIncor", "textCor", "textIncorrect", "textCorrect"],
        BeforeWalk = [Do.FindTracker],
        StepActions = Do.Steps(
            (1, [Do.Hide("cannon", "ohbe", "nebula", "starmass", "starlife", "starfusion", "answerA", "answerB", "answer1", "answer2", "fir")]),
            (2, [Do.Show("cannon", "ohbe"), Do.Hide("nebula", "starmass", "starlife", "starfusion", "answerA", "answerB", "answer1", "answer2", "fir")]),
            (3, [Do.Hide("cannon", "ohbe"), Do.Show("nebula"), Do.Hide("starmass", "starlife", "starfusion", "answerA", "answerB", "answer1", "answer2", "fir")]),
            (4, [Do.Hide("nebula"), Do.Show("starmass"), Do.Hide("starlife", "starfusion", "answerA", "answerB", "answer1", "answer2", "fir")]),
            (7, [Do.Show("starmass"), Do.Hide("starlife", "starfusion"), Do.Show("answerA", "answerB"), Do.Hide("answer1", "answer2", "fir"), Do.HideContinue]),
            (8, [Do.Show("starlife"), Do.Hide("starfusion", "answerA", "answerB", "answer1", "answer2", "fir")]),
            (10, [Do.Hide("starmass"), Do.Show("starlife"), Do.Hide("starfusion", "answerA", "answerB", "answer1", "answer2", "fir")]),
            (12, [Do.Show("starfusion"), Do.Hide("answerA", "answerB", "answer1", "answer2", "fir")]),
            (14, [Do.Hide("starfusion", "answerA", "answerB", "answer1", "answer2", "fir")]),
            (17, [Do.Hide("answerA", "answerB"), Do.Show("answer1", "answer2"), Do.Hide("fir"), Do.HideContinue]),
            (18, [Do.Hide("answerA", "answerB", "answer1", "answer2"), Do.Show("fir")])),
        Questions =
        [
            new(7, "answerboo", "answerA", "answerB", "textCor", "textIncor", AnswerForm.HideFirst),
            new(17, "answer", "answer1", "answer2", "textCorrect", "textIncorrect", AnswerForm.HideFirst),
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
