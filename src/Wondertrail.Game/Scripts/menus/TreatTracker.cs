using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>Offers the treat button only with a unicoin to spend and a pet (or the traits lab) to spend it on.</summary>
public class TreatTracker : Behaviour
{
    /// <summary>The treat button.</summary>
    public GameObject tracker = null!;

    /// <summary>Working copy of the unicoin wallet.</summary>
    public int coin;

    /// <summary>The unlock ledger.</summary>
    public PurchaseTracker? purchaseTracker;

    private static readonly string[] Pets = ["Unicorn", "Firebird", "Dragon", "Traits"];

    protected override void Start()
    {
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        coin = Wallet.Unicoins(Runtime);
        tracker.SetActive(false);
        if (coin > 0 && Pets.Any(pet => purchaseTracker!.CheckPurchase("Tamer", pet)))
        {
            tracker.SetActive(true);
        }
    }
}
