using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The two wallets as every screen shows and changes them: gems under "credits", unicoins under "coins".</summary>
public static class Wallet
{
    // the counters show their wallet every frame: the text is made again only when the balance changed
    private static Shown lastGems = new(0, "Gems: 0");
    private static Shown lastUnicoins = new(0, "Unicoins: 0");

    /// <summary>What a gem counter reads: "Gems: " and the balance.</summary>
    public static string GemsText(int credit) => Text(ref lastGems, "Gems: ", credit);

    /// <summary>What a unicoin counter reads: "Unicoins: " and the balance.</summary>
    public static string UnicoinsText(int coin) => Text(ref lastUnicoins, "Unicoins: ", coin);

    private static string Text(ref Shown last, string label, int balance)
    {
        var shown = last;
        if (shown.Balance != balance)
        {
            shown = new Shown(balance, label + balance.ToString(System.Globalization.CultureInfo.InvariantCulture));
            last = shown;
        }

        return shown.Text;
    }

    private sealed record Shown(int Balance, string Text);

    /// <summary>The gem balance in the store.</summary>
    public static int Gems(GameRuntime runtime) => runtime.Prefs.GetInt(PrefKeys.Credits);

    /// <summary>The unicoin balance in the store.</summary>
    public static int Unicoins(GameRuntime runtime) => runtime.Prefs.GetInt(PrefKeys.Coins);

    /// <summary>Earns one unicoin: reads "coins", stores it plus one and returns the new balance.</summary>
    public static int AddUnicoin(GameRuntime runtime)
    {
        var coin = runtime.Prefs.GetInt(PrefKeys.Coins) + 1;
        runtime.Prefs.SetInt(PrefKeys.Coins, coin);
        return coin;
    }
}
