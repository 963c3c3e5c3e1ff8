using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// The lab dashboard: each badge is named after its achievement item and shows when that item is complete.
/// A badge whose name is not an item stops the rest of the set-up, leaving later badges as placed.
/// </summary>
public class LabDashDIsplay : Behaviour
{
    /// <summary>Badges of the "Explorer" items.</summary>
    public List<GameObject> MAPContent = [];

    /// <summary>Badges of the "Scientist" items.</summary>
    public List<GameObject> STEAMContent = [];

    /// <summary>Badges of the "Tamer" items.</summary>
    public List<GameObject> PETSContent = [];

    /// <summary>The achievement ledger.</summary>
    public AchievementTracker? achievementTracker;

    protected override void Start()
    {
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        Show(MAPContent, "Explorer");
        Show(STEAMContent, "Scientist");
        Show(PETSContent, "Tamer");
    }

    private void Show(List<GameObject> badges, string category)
    {
        foreach (var badge in badges)
        {
            badge.SetActive(achievementTracker!.CheckCompleted(category, badge.Name));
        }
    }
}
