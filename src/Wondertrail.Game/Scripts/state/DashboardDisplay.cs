using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>The dashboard's badges: one per finished course and one per earned sword, set when the scene starts.</summary>
public class DashboardDisplay : Behaviour
{
    /// <summary>Entry N−1: the badge of course N.</summary>
    public List<GameObject> FairyContent = [];

    /// <summary>Entry N−1: the badge of sword N (at least as long as <see cref="FairyContent"/>).</summary>
    public List<GameObject> WORDWARContent = [];

    /// <summary>The achievement ledger.</summary>
    public AchievementTracker? achievementTracker;

    protected override void Start()
    {
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        for (var i = 0; i < FairyContent.Count; i++)
        {
            var n = i + 1;
            FairyContent[i].SetActive(false);
            WORDWARContent[i].SetActive(false);
            if (achievementTracker!.CheckCompleted("Levels", "Scene" + n))
            {
                FairyContent[i].SetActive(true);
            }

            if (achievementTracker.CheckCompleted("WordWarrior", "Sword" + n))
            {
                WORDWARContent[i].SetActive(true);
            }
        }
    }
}
