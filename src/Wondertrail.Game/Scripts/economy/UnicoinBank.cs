using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The unicoin counter, refreshed every frame.</summary>
public class UnicoinBank : Behaviour
{
    /// <summary>The counter text.</summary>
    public Text Unicoins = null!;

    /// <summary>Working copy of the unicoin wallet.</summary>
    public int coin;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        coin = Wallet.Unicoins(Runtime);
        Unicoins.Value = Wallet.UnicoinsText(coin);
    }
}
