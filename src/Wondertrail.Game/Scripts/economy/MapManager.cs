using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The map screen: the map is bought once for 25 gems, which also earns the explorer's map achievement; after that
/// the viewer buttons appear and open it.
/// </summary>
public class MapManager : Behaviour
{
    /// <summary>The gem counter.</summary>
    public Text Credits = null!;

    /// <summary>The out-of-gems panel.</summary>
    public GameObject outagems = null!;

    /// <summary>The screen's speech bubble.</summary>
    public GameObject speechbuble = null!;

    /// <summary>The explanation bubble that a press puts away.</summary>
    public GameObject speechbubleHintExplanation = null!;

    /// <summary>The buttons that open the bought map.</summary>
    public List<GameObject> Map_Viewer_buttons = [];

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>The unlock ledger.</summary>
    public PurchaseTracker? purchaseTracker;

    /// <summary>The achievement ledger.</summary>
    public AchievementTracker? achievementTracker;

    /// <summary>The map's price.</summary>
    public const int MapPrice = 25;

    /// <summary>The scene of the map.</summary>
    public const string MapScene = "Map";

    /// <summary>Buys the map; once bought, this button does nothing more.</summary>
    public void Map()
    {
        updateSBgui();
        var result = GemSpend.BuyOnce(this, purchaseTracker!, "Champion", "Map", MapPrice, ref credit, Credits, outagems, freezeWhenShort: true);
        if (result != SpendResult.Bought)
        {
            return;
        }

        achievementTracker!.updateAchievement("Explorer", "Map", true);
        Runtime.LoadScene(MapScene);
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 0f;
        Runtime.Log.Info("hint_ok");
    }

    /// <summary>Opens the map once it is bought.</summary>
    public void MapView()
    {
        if (purchaseTracker!.CheckPurchase("Champion", "Map"))
        {
            Runtime.LoadScene(MapScene);
        }
    }

    /// <summary>Puts the explanation bubble away and shows the screen's speech bubble.</summary>
    public void updateSBgui() => GemSpend.PutExplanationAway(speechbubleHintExplanation, speechbuble);

    protected override void Start()
    {
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        credit = Wallet.Gems(Runtime);
        Credits.Value = Wallet.GemsText(credit);
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 1f;
        foreach (var button in Map_Viewer_buttons)
        {
            button.SetActive(false);
        }
    }

    protected override void Update()
    {
        credit = Wallet.Gems(Runtime);
        if (purchaseTracker!.CheckPurchase("Champion", "Map") && !Map_Viewer_buttons[0].ActiveSelf)
        {
            foreach (var button in Map_Viewer_buttons)
            {
                button.SetActive(true);
            }
        }
    }
}
