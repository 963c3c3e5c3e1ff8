using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>What a buy-once press came to.</summary>
public enum SpendResult
{
    /// <summary>The item was unlocked before; nothing was charged.</summary>
    Owned,

    /// <summary>The price was paid and the item is now unlocked.</summary>
    Bought,

    /// <summary>The wallet held less than the price: the out-of-gems panel is up, nothing changed.</summary>
    Short,
}

/// <summary>
/// The buy-once spend every gem spender uses. An item already in the unlock ledger costs nothing; otherwise a wallet
/// below the price shows the out-of-gems panel and logs "outagems"; otherwise the price is taken from the working
/// copy, the counter and the store are updated (gems first) and the item is recorded as unlocked. A balance equal
/// to the price is enough, so a purchase never takes the wallet below 0.
/// </summary>
public static class GemSpend
{
    /// <summary>The log line of a press the wallet cannot pay for.</summary>
    public const string OutOfGems = "outagems";

    /// <summary>What every press of a gem menu does first: the explanation bubble goes away, the menu's bubble shows.</summary>
    public static void PutExplanationAway(GameObject explanation, GameObject bubble)
    {
        if (explanation.ActiveInHierarchy)
        {
            explanation.SetActive(false);
        }

        bubble.SetActive(true);
    }

    /// <summary>
    /// Runs the spend for <paramref name="category"/>/<paramref name="item"/> at <paramref name="price"/> gems from the
    /// working copy <paramref name="credit"/>. With <paramref name="freezeWhenShort"/> the out-of-gems panel also
    /// stops game time. A name the ledger does not hold throws before anything is charged.
    /// </summary>
    public static SpendResult BuyOnce(
        Behaviour spender,
        PurchaseTracker ledger,
        string category,
        string item,
        int price,
        ref int credit,
        Text credits,
        GameObject outagems,
        bool freezeWhenShort)
    {
        if (ledger.CheckPurchase(category, item))
        {
            return SpendResult.Owned;
        }

        var runtime = spender.Runtime;
        if (credit < price)
        {
            outagems.SetActive(true);
            if (freezeWhenShort)
            {
                runtime.Time.TimeScale = 0f;
            }

            runtime.Log.Info(OutOfGems);
            return SpendResult.Short;
        }

        credit -= price;
        credits.Value = Wallet.GemsText(credit);
        runtime.Prefs.SetInt(PrefKeys.Credits, credit);
        ledger.updatePurchase(category, item, true);
        return SpendResult.Bought;
    }
}
