using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>The scene menu: named scenes, web links, and a fresh start of the achievements that keeps gems and unlocks.</summary>
public class SceneMenuController : Behaviour
{
    /// <summary>The achievement ledger.</summary>
    public AchievementTracker? achievementTracker;

    public void LoadScene(string name) => Runtime.LoadScene(name);

    /// <summary>Offers the outside link named on the button (see <see cref="SchoolLinks"/>) through the grown-up check.</summary>
    public void OpenURL(string url) => GrownUpCheck.Offer(Runtime, url);

    /// <summary>Clears every achievement, then returns to "Main".</summary>
    public void newGame()
    {
        achievementTracker!.ResetAchievements();
        Runtime.LoadScene("Main");
    }

    protected override void Start() => achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
}
