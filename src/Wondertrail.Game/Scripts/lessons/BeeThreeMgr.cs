/*
 * Describes a two-step lesson that starts from a zone, loops a song while it runs and ends with a
 * reward. LessonStepMachine does the running; this class gives it the plan, the objects the plan
 * names and the handler that reports an answer to the question at step 1.
 */
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The sound lab's last bubble lesson, with a looping song; pays the reward.</summary>
public class BeeThreeMgr : LessonStepMachine
{
    /// <summary>
    /// The plan binds this field to the name "dakota", so a lookup by object name, as in
    /// AnswerKeysSceneCheck, must use that name and not the field's.
    /// </summary>
    public GameObject? bubblina;
    public GameObject? speechbubble;
    public GameObject? full;
    public GameObject? cavone;
    public GameObject? meter3;
    public GameObject? answer3;
    public GameObject? answer4;
    public GameObject? textC;
    public GameObject? textI;
    public AchievementTracker? achievementTracker;
    public int coin;
    public AudioClip? Song3;
    public MusicPause? audioMgr;

    /// <summary>
    /// The continue control is hidden after setup, shown at step 0 and hidden again at step 1,
    /// where the question waits for an answer. StopClip comes first in End because Song3 was
    /// started as a loop and would not finish by itself. The spread then appends the reward
    /// actions, so they follow the stop.
    /// </summary>
    private static readonly LessonPlan plan = new()
    {
        Starts = LessonStart.Zone,
        Steps = [2, 5],
        Walk = LessonWalk.HideAll(Binding.Of("dakota", nameof(bubblina)), nameof(speechbubble), nameof(full), nameof(cavone), nameof(meter3), nameof(answer3), nameof(answer4)),
        TextHiding = TextHiding.Bubble,
        HideSet = [nameof(answer3), nameof(answer4)],
        BeforeWalk = [Do.FindTracker, Do.FindAudio],
        AfterSetup = [Do.HideContinue],
        OnEntry = [Do.PlayLooping(nameof(Song3))],
        StepActions = Do.Steps((0, [Do.ShowContinue]), (1, [Do.HideContinue])),
        Questions = [new(1, nameof(answer), nameof(answer3), nameof(answer4), nameof(textC), nameof(textI), AnswerForm.KeepQuestion)],
        End = [Do.StopClip, .. Do.Reward([nameof(speechbubble), Do.Continue, nameof(bubblina), nameof(full), nameof(meter3), nameof(cavone)], "Explorer", "Sound")],
    };

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <summary>Answer button handler; <paramref name="correct"/> is wired true on the right choice.</summary>
    public void answer(bool correct) => Answer(nameof(answer), correct);
}
