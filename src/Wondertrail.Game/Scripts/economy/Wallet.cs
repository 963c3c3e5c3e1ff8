using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The two wallets as every screen shows and changes them: gems under "credits", unicoins under "coins".</summary>
public static class Wallet
{
    /// <summary>What a gem counter reads: "Gems: " and the balance.</summary>
    public static string GemsText(int credit) => "Gems: " + credit.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What a unicoin counter reads: "Unicoins: " and the balance.</summary>
    public static string UnicoinsText(int coin) => "Unicoins: " + coin.ToString(System.Globalization.CultureInfo.InvariantCulture);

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
