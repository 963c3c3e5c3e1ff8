using System.Globalization;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The word-warrior menu: one sword per speed-run course. The first sword is always offered, each further one once
/// the course before it is finished. A sword costs 75 gems once and takes the player into its course, where the
/// jester knights them at the goal.
/// </summary>
public class WordWarriorManager : Behaviour
{
    /// <summary>The price of a sword.</summary>
    public const int SwordPrice = 75;

    /// <summary>The explanation bubble that any press puts away.</summary>
    public GameObject speechbubleHintExplanation = null!;

    /// <summary>The menu's speech bubble.</summary>
    public GameObject speechbuble = null!;

    /// <summary>The menu's sword items, in course order.</summary>
    public List<GameObject> swordItems = [];

    /// <summary>The gem counter.</summary>
    public Text Credits = null!;

    /// <summary>The out-of-gems panel.</summary>
    public GameObject outagems = null!;

    /// <summary>The unlock ledger of the tracker object.</summary>
    public PurchaseTracker? purchaseTracker;

    /// <summary>The achievement ledger of the tracker object.</summary>
    public AchievementTracker? achievementTracker;

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>Buys sword <paramref name="i"/> (1..5) when it is not owned yet, then enters its course.</summary>
    public void PurchaseSword(int i)
    {
        var n = i.ToString(CultureInfo.InvariantCulture);
        updateSBgui();
        var result = GemSpend.BuyOnce(this, purchaseTracker!, "WordWarrior", "Sword" + n, SwordPrice, ref credit, Credits, outagems, freezeWhenShort: false);
        if (result == SpendResult.Short)
        {
            return;
        }

        if (result == SpendResult.Bought)
        {
            outagems.SetActive(false);
            Runtime.Log.Info("Sword #" + n + " purchased & enabled");
        }

        Runtime.LoadScene("Scene" + n);
    }

    /// <summary>Puts the explanation bubble away and shows the menu's speech bubble.</summary>
    public void updateSBgui() => GemSpend.PutExplanationAway(speechbubleHintExplanation, speechbuble);

    protected override void Start()
    {
        credit = Wallet.Gems(Runtime);
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        achievementTracker = TrackerLookup.Find<AchievementTracker>(Runtime);
        swordItems[0].SetActive(true);
        for (var p = 1; p < swordItems.Count; p++)
        {
            swordItems[p].SetActive(achievementTracker!.CheckCompleted("Levels", "Scene" + p.ToString(CultureInfo.InvariantCulture)));
        }
    }

    protected override void Update() => credit = Wallet.Gems(Runtime);
}
