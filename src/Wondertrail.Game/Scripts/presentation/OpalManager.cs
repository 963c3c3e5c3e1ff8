using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Shows the gem picture exactly while the gem wallet is not 0.</summary>
public class OpalManager : Behaviour
{
    /// <summary>The gem picture.</summary>
    public GameObject Opal = null!;

    /// <summary>The last gem count read.</summary>
    public int credit;

    protected override void Start()
    {
        credit = Wallet.Gems(Runtime);
        Opal.SetActive(false);
    }

    protected override void Update()
    {
        credit = Wallet.Gems(Runtime);
        Opal.SetActive(credit != 0);
    }
}
