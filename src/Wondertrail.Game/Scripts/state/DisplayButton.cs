using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>The course buttons: the first is always offered, each later one once the course before it is finished.</summary>
public class DisplayButton : Behaviour
{
    /// <summary>Entry 0: the first course's button; entry N: the button of the course after course N.</summary>
    public List<GameObject> scenes = [];

    /// <summary>The achievement ledger.</summary>
    public AchievementTracker? achievementTracker;

    protected override void Start()
    {
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        scenes[0].SetActive(true);
        for (var p = 1; p < scenes.Count; p++)
        {
            scenes[p].SetActive(achievementTracker!.CheckCompleted("Levels", "Scene" + p));
        }
    }
}
