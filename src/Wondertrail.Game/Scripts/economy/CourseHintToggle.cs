using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The hint button of courses 2 to 5: every opening costs one gem and stops the game while the picture is up; the
/// next press closes it and lets the game run. Without a gem the press opens the out-of-gems panel instead, and the
/// next press closes that.
/// </summary>
public abstract class CourseHintToggle : Behaviour
{
    /// <summary>What one opening of the hint costs.</summary>
    public const int Price = 1;

    /// <summary>The gem counter.</summary>
    public Text Credits = null!;

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>The out-of-gems panel.</summary>
    public GameObject outagems = null!;

    /// <summary>True while the toggle is on.</summary>
    public bool isHint;

    /// <summary>The course's hint picture.</summary>
    protected abstract GameObject HintObject { get; }

    /// <summary>Opens or closes the hint.</summary>
    public void Hint()
    {
        isHint = !isHint;
        if (!isHint)
        {
            HintObject.SetActive(false);
            outagems.SetActive(false);
            Runtime.Time.TimeScale = 1f;
            return;
        }

        if (credit >= Price)
        {
            credit -= Price;
            Credits.Value = Wallet.GemsText(credit);
            Runtime.Prefs.SetInt(PrefKeys.Credits, credit);
            HintObject.SetActive(true);
            outagems.SetActive(false);
            Runtime.Log.Info("hint_ok");
        }
        else
        {
            HintObject.SetActive(false);
            outagems.SetActive(true);
            Runtime.Log.Info(GemSpend.OutOfGems);
        }

        Runtime.Time.TimeScale = 0f;
    }

    protected override void Start()
    {
        credit = Wallet.Gems(Runtime);
        Credits.Value = Wallet.GemsText(credit);
        isHint = false;
        HintObject.SetActive(false);
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 1f;
    }

    protected override void Update() => credit = Wallet.Gems(Runtime);
}
