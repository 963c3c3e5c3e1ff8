using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The flag button of a course: for two gems it plants the course's flag (stores the course's flag preference) and
/// starts the course again with the flag in place; pressed again it takes the flag away. Time stops while the
/// toggle is on and runs again when it is turned off.
/// </summary>
public abstract class CourseFlagToggle : Behaviour
{
    /// <summary>What planting the flag costs.</summary>
    public const int Price = 2;

    /// <summary>The gem counter.</summary>
    public Text Credits = null!;

    /// <summary>Working copy of the gem wallet.</summary>
    public int credit;

    /// <summary>Working copy of the toggle's flag preference.</summary>
    public int flag;

    /// <summary>The out-of-gems panel.</summary>
    public GameObject outagems = null!;

    /// <summary>True while the toggle is on.</summary>
    public bool isFlag;

    /// <summary>The preference the toggle writes ("flag" for course 1, "flags" for the others).</summary>
    protected abstract string FlagKey { get; }

    /// <summary>The course number: the value stored and the course loaded.</summary>
    protected abstract int Course { get; }

    /// <summary>Plants or takes away the flag.</summary>
    public void Flag()
    {
        isFlag = !isFlag;
        if (!isFlag)
        {
            Runtime.Prefs.SetInt(FlagKey, 0);
            outagems.SetActive(false);
            Runtime.Time.TimeScale = 1f;
            return;
        }

        if (credit >= Price)
        {
            credit -= Price;
            Credits.Value = Wallet.GemsText(credit);
            Runtime.Prefs.SetInt(PrefKeys.Credits, credit);
            Runtime.Prefs.SetInt(FlagKey, Course);
            Runtime.LoadScene("Scene" + Course.ToString(System.Globalization.CultureInfo.InvariantCulture));
            outagems.SetActive(false);
            Runtime.Log.Info("flag_ok");
        }
        else
        {
            outagems.SetActive(true);
            Runtime.Log.Info(GemSpend.OutOfGems);
        }

        Runtime.Time.TimeScale = 0f;
    }

    protected override void Start()
    {
        Refresh();
        Credits.Value = Wallet.GemsText(credit);
        isFlag = false;
        outagems.SetActive(false);
        Runtime.Time.TimeScale = 1f;
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        credit = Wallet.Gems(Runtime);
        flag = Runtime.Prefs.GetInt(FlagKey);
    }
}
