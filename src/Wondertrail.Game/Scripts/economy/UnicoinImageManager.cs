using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>Shows the unicoin icon while the unicoin wallet is not 0.</summary>
public class UnicoinImageManager : Behaviour
{
    /// <summary>The icon.</summary>
    public GameObject UnicornCoin = null!;

    /// <summary>Working copy of the unicoin wallet.</summary>
    public int coin;

    protected override void Start()
    {
        coin = Wallet.Unicoins(Runtime);
        UnicornCoin.SetActive(false);
    }

    protected override void Update()
    {
        coin = Wallet.Unicoins(Runtime);
        UnicornCoin.SetActive(coin != 0);
    }
}
