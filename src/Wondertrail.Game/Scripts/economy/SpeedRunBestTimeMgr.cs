using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>Shows a course's best-time entry once the player has bought the course's hint or flag.</summary>
public class SpeedRunBestTimeMgr : Behaviour
{
    /// <summary>Entry N−1: the best-time entry of course N.</summary>
    public List<GameObject> bestTimes = [];

    /// <summary>The unlock ledger of the object "Purchase Tracker".</summary>
    public PurchaseTracker? purchaseTracker;

    protected override void Start()
    {
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime, TrackerLookup.PurchaseTrackerSpaced);
        for (var i = 0; i < bestTimes.Count; i++)
        {
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            bestTimes[i].SetActive(purchaseTracker!.CheckPurchase("SpeedRunner", "Hint" + n) || purchaseTracker.CheckPurchase("SpeedRunner", "Flag" + n));
        }
    }
}
