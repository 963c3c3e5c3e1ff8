using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>A gem counter that other scripts can pay into.</summary>
public class BankScript : Behaviour
{
    /// <summary>The counter text.</summary>
    public Text Credits = null!;

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>Adds <paramref name="amount"/> gems, shows and stores the new balance.</summary>
    public void IncreaseCredit(int amount)
    {
        credit += amount;
        Credits.Value = Wallet.GemsText(credit);
        Runtime.Prefs.SetInt(PrefKeys.Credits, credit);
    }

    protected override void Start()
    {
        credit = Wallet.Gems(Runtime);
        Credits.Value = Wallet.GemsText(credit);
    }

    // follows the store so a later payment starts from the current balance; the counter keeps its text until then
    protected override void Update()
    {
        var stored = Wallet.Gems(Runtime);
        if (credit != stored)
        {
            credit = stored;
        }
    }
}
