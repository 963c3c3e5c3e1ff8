using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>A development button that tops the gem wallet up by 1000 from its own count, replacing the stored balance.</summary>
public class IncreaseCredit : Behaviour
{
    /// <summary>The counter text.</summary>
    public Text Credits = null!;

    /// <summary>The count this button starts from (set in the scene, not read from the store).</summary>
    public int credit;

    /// <summary>Adds 1000 to its own count (the argument is not used), shows it and stores it as the wallet.</summary>
    public void UpCredit(int amount)
    {
        _ = amount;
        credit += 1000;
        Credits.Value = Wallet.GemsText(credit);
        Runtime.Prefs.SetInt(PrefKeys.Credits, credit);
    }

    protected override void Start() => Credits.Value = Wallet.GemsText(credit);
}
