using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>Development buttons that change the unicoin wallet directly.</summary>
public class IncreaseUnicoinEditorScript : Behaviour
{
    /// <summary>One more unicoin.</summary>
    public void increaseUniCoin() => Wallet.AddUnicoin(Runtime);

    /// <summary>Empties the unicoin wallet.</summary>
    public void resetUniCoins() => Runtime.Prefs.SetInt(PrefKeys.Coins, 0);
}
