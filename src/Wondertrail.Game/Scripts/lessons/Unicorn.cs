using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>
/// The goal of course 5 ("Scene5", the unicorn's glade): three steps, then Quillora appears with her song until the
/// pet leaves. Only the pet leaving ends the course, and the first finish of the course pays one unicoin.
/// </summary>
public class Unicorn : LevelEndLesson
{
    public GameObject? FairyBubble;
    public GameObject? bully;
    public GameObject? Luk;
    public GameObject? Keela2;
    public GameObject? Quillora;

    /// <summary>The song Quillora sings after the last step.</summary>
    public AudioClip? Song1;

    /// <summary>The audio manager of "/Song".</summary>
    public MusicPause? audioMgr;

    private static readonly LessonPlan plan = GoalPlan(
        steps: [2, 1, 1],
        names: [nameof(FairyBubble), nameof(bully), nameof(Luk), nameof(Keela2), nameof(Quillora)],
        bubble: nameof(FairyBubble),
        laterSteps: Do.Steps((1, [Do.Hide(nameof(bully))]), (2, [Do.Hide(nameof(Luk))])),
        endHides: [nameof(Luk), nameof(Keela2), nameof(bully)],
        beforeWalk: [Do.FindAudio],
        afterEnd: [Do.Show(nameof(Quillora)), Do.PlayLooping(nameof(Song1))]);

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <inheritdoc />
    protected override string SwordItem => "Sword5";

    /// <inheritdoc />
    protected override bool EndsLevel(Collider other) => other.CompareTag("Player");

    /// <inheritdoc />
    protected override void EndLevel()
    {
        endTutorial();
        Quillora!.SetActive(false);
        audioMgr!.stopClipPlay();
        if (!achievementTracker!.CheckCompleted("Levels", Runtime.ActiveSceneName))
        {
            Runtime.Prefs.SetInt(PrefKeys.Coins, Runtime.Prefs.GetInt(PrefKeys.Coins) + 1);
        }

        StopTimerAndComplete();
    }
}
