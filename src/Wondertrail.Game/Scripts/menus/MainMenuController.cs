using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// The main menu's start button. On the first game of an installation it starts a new game (fresh unlocks with
/// 9000 gems, fresh achievements) and shows the notification panel in place of the button; afterwards it goes
/// straight to "Scene0".
/// </summary>
public class MainMenuController : Behaviour
{
    /// <summary>The first-play notification panel.</summary>
    public GameObject notificationPanel = null!;

    /// <summary>The start button itself.</summary>
    public GameObject startButton = null!;

    /// <summary>The unlock ledger.</summary>
    public PurchaseTracker? purchaseTracker;

    /// <summary>The achievement ledger.</summary>
    public AchievementTracker? achievementTracker;

    /// <summary>The start button's press.</summary>
    public void NewGame()
    {
        if (Runtime.Prefs.GetInt(PrefKeys.FirstPlay, 0) != 0)
        {
            Runtime.LoadScene("Scene0");
            return;
        }

        purchaseTracker!.ResetData();
        achievementTracker!.ResetAchievements();
        notificationPanel.SetActive(true);
        startButton.SetActive(false);
        Runtime.Prefs.SetInt(PrefKeys.FirstPlay, 1);
    }

    protected override void Start()
    {
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
    }
}
