using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// The treat scene's pet choice: one unicoin buys the visit, then the chosen pet appears if it is unlocked (the
/// unicorn counts as unlocked when bought in the lab menu or reached through the traits lab), otherwise the
/// purchase-error panel. No pet chosen yet (none stored, or an empty name) costs nothing. The unicoin is spent
/// before the unlock test and stays spent when the test fails.
/// </summary>
public class petSelector : Behaviour
{
    /// <summary>The unicorn group with its treat routine.</summary>
    public GameObject unicorn = null!;

    /// <summary>The firebird group with its treat routine.</summary>
    public GameObject firebird = null!;

    /// <summary>The dragon group with its treat routine.</summary>
    public GameObject dragon = null!;

    /// <summary>The panel shown when the chosen pet is not unlocked.</summary>
    public GameObject purchaseError = null!;

    /// <summary>The panel shown when the player has no unicoin.</summary>
    public GameObject unicoinError = null!;

    /// <summary>The unlock ledger of the object "PurchaseTracker".</summary>
    public PurchaseTracker? purchaseTracker;

    /// <summary>True once a pet came for its treat in this visit (the scene's speaker talks only then).</summary>
    public bool served;

    protected override void Start()
    {
        purchaseError.SetActive(false);
        unicoinError.SetActive(false);
        unicorn.SetActive(false);
        firebird.SetActive(false);
        dragon.SetActive(false);
        var prefs = Runtime.Prefs;
        served = false;
        if (prefs.GetString(PrefKeys.SelectedPet).Length == 0)
        {
            purchaseError.SetActive(true);
            return;
        }

        var coins = prefs.GetInt(PrefKeys.Coins);
        if (coins <= 0)
        {
            unicoinError.SetActive(true);
            return;
        }

        prefs.SetInt(PrefKeys.Coins, coins - 1);
        var pet = prefs.GetString(PrefKeys.SelectedPet);
        purchaseTracker = Runtime.Find(TrackerLookup.PurchaseTrackerObject)!.GetComponent<PurchaseTracker>()!;
        var shown = pet switch
        {
            "Unicorn" when purchaseTracker.CheckPurchase("Tamer", "Unicorn") || purchaseTracker.CheckPurchase("Tamer", "Traits") => unicorn,
            "Firebird" when purchaseTracker.CheckPurchase("Tamer", "Firebird") => firebird,
            "Dragon" when purchaseTracker.CheckPurchase("Tamer", "Dragon") => dragon,
            _ => purchaseError,
        };
        shown.SetActive(true);
        served = shown != purchaseError;
    }
}
