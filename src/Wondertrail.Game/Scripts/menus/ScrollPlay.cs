using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>The notice board's opening scroll and second bubble, put away by the first tab pressed.</summary>
public class ScrollPlay : Behaviour
{
    public GameObject ScrollNotice = null!;
    public GameObject SB3 = null!;
    public GameObject poppyTab = null!;
    public GameObject champoionTab = null!;
    public GameObject scientistTab = null!;
    public GameObject explorerTab = null!;
    public GameObject warriorTab = null!;
    public GameObject tamerTab = null!;
    public GameObject shopperTab = null!;

    public void onClickedSpeedRun() => HideBoth();

    public void onClickedChampion() => HideBoth();

    public void onClickedExplorer() => HideBoth();

    public void onClickedScientist() => HideBoth();

    public void onClickedWarrior() => HideBoth();

    // the tamer and shopper tabs clear the greeting too: left up, it drew under the explanation's own lines
    public void onClickedTamer() => HideBoth();

    public void onClickedShopper() => HideBoth();

    protected override void Start()
    {
        ScrollNotice.SetActive(true);
        SB3.SetActive(true);
    }

    private void HideBoth()
    {
        ScrollNotice.SetActive(false);
        SB3.SetActive(false);
    }
}
