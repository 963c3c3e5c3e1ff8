using System.Globalization;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The speed-run menu: a hint button and a flag button per course. A hint is a picture of the way (course 1's is
/// free, the others cost 25 gems once); a second press of an open hint closes it. A flag (50 gems once) takes the
/// player straight into its course.
/// </summary>
public class SpeedrunnerManager : Behaviour
{
    /// <summary>The price of a hint for courses 2 to 5.</summary>
    public const int HintPrice = 25;

    /// <summary>The price of a flag.</summary>
    public const int FlagPrice = 50;

    /// <summary>The explanation bubble that any press puts away.</summary>
    public GameObject speechbubleHintExplanation = null!;

    /// <summary>The menu's speech bubble.</summary>
    public GameObject speechbuble = null!;

    /// <summary>The gem counter.</summary>
    public Text Credits = null!;

    /// <summary>The out-of-gems panel.</summary>
    public GameObject outagems = null!;

    /// <summary>The five hint pictures; hint N at position N−1.</summary>
    public List<GameObject> hints = [];

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>The unlock ledger of the tracker object.</summary>
    public PurchaseTracker? purchaseTracker;

    /// <summary>Opens hint <paramref name="i"/> (1..5), buying it first when needed; a second press closes it.</summary>
    public void Hint(int i)
    {
        var hint = hints[i - 1];
        var n = i.ToString(CultureInfo.InvariantCulture);
        if (hint.ActiveSelf)
        {
            hint.SetActive(false);
            outagems.SetActive(false);
            Runtime.Log.Info("hint #" + n + " disabled");
            return;
        }

        PutExplanationAway();
        HideHints();
        if (i != 1)
        {
            var result = GemSpend.BuyOnce(this, purchaseTracker!, "SpeedRunner", "Hint" + n, HintPrice, ref credit, Credits, outagems, freezeWhenShort: false);
            if (result == SpendResult.Short)
            {
                return;
            }

            if (result == SpendResult.Bought)
            {
                hint.SetActive(true);
                outagems.SetActive(false);
                Runtime.Log.Info("hint #" + n + " purchased & enabled");
                return;
            }
        }

        hint.SetActive(true);
        outagems.SetActive(false);
        Runtime.Log.Info("hint #" + n + " enabled");
    }

    /// <summary>Enters course <paramref name="i"/> (1..5) by its flag, buying the flag first when needed.</summary>
    public void Flag(int i)
    {
        var n = i.ToString(CultureInfo.InvariantCulture);
        PutExplanationAway();
        var result = GemSpend.BuyOnce(this, purchaseTracker!, "SpeedRunner", "Flag" + n, FlagPrice, ref credit, Credits, outagems, freezeWhenShort: false);
        if (result == SpendResult.Short)
        {
            HideHints();
            return;
        }

        Runtime.LoadScene("Scene" + n);
        outagems.SetActive(false);
        Runtime.Log.Info("hint #" + n + (result == SpendResult.Bought ? " purchased & enabled" : " enabled"));
    }

    protected override void Start()
    {
        credit = Wallet.Gems(Runtime);
        purchaseTracker = TrackerLookup.Find<PurchaseTracker>(Runtime);
        Credits.Value = Wallet.GemsText(credit);
        outagems.SetActive(false);
        HideHints();
    }

    protected override void Update() => credit = Wallet.Gems(Runtime);

    private void PutExplanationAway() => GemSpend.PutExplanationAway(speechbubleHintExplanation, speechbuble);

    private void HideHints()
    {
        foreach (var h in hints)
        {
            h.SetActive(false);
        }
    }
}
