/*
 * Switches scene objects on and off for a notice board, with the visibility of speechbuble_hints
 * as its only state. While that bubble shows, a tab press first clears the board and puts the
 * bubble away; later presses skip the clearing. onExit brings the bubble back, so the next press
 * clears again. Start does not set the bubble, so the first press depends on how the scene left
 * it.
 */
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>The achievement notice board: Poppy explains the category whose tab is pressed.</summary>
public class PoppyNotification : Behaviour
{
    public GameObject ScrollNotice = null!;
    public GameObject SB2 = null!;
    public GameObject Poppy = null!;
    public GameObject PoppyNotice = null!;
    public GameObject champion = null!;
    public GameObject scientist = null!;
    public GameObject explorer = null!;
    public GameObject warrior = null!;
    public GameObject tamer = null!;
    public GameObject shopper = null!;
    public GameObject speechbuble_hints = null!;

    /// <summary>
    /// Built from the fields on each read; a new category panel must be added here or HidePanels
    /// will pass it over.
    /// </summary>
    private GameObject[] Panels => [champion, scientist, explorer, warrior, tamer, shopper];

    /// <summary>
    /// Has no category panel of its own, so it hides all six and shows Poppy with her notice
    /// instead.
    /// </summary>
    public void onClickedSpeedrun()
    {
        if (speechbuble_hints.ActiveInHierarchy)
        {
            ScrollNotice.SetActive(false);
            speechbuble_hints.SetActive(false);
            HidePanels(except: null);
        }

        PoppyNotice.SetActive(true);
        Poppy.SetActive(true);
        SB2.SetActive(true);
    }

    public void onClickedChampion() => Open(champion);

    public void onClickedExplorer() => Open(explorer);

    public void onClickedScientist() => Open(scientist);

    public void onClickedWarrior() => Open(warrior);

    public void onClickedTamer() => Open(tamer);

    public void onClickedShopper() => Open(shopper);

    /// <summary>Back to the hint bubble: Poppy and every explanation go.</summary>
    public void onExit()
    {
        if (!speechbuble_hints.ActiveInHierarchy)
        {
            speechbuble_hints.SetActive(true);
        }

        PoppyNotice.SetActive(false);
        Poppy.SetActive(false);
        HidePanels(except: null);
    }

    protected override void Start()
    {
        ScrollNotice.SetActive(true);
        HidePanels(except: null);
        PoppyNotice.SetActive(false);
        Poppy.SetActive(false);
        SB2.SetActive(false);
    }

    // with the hint bubble already put away, the pressed panel joins whatever is shown
    private void Open(GameObject panel)
    {
        if (speechbuble_hints.ActiveInHierarchy)
        {
            speechbuble_hints.SetActive(false);
            PoppyNotice.SetActive(false);
            Poppy.SetActive(false);
            HidePanels(except: panel);
            ScrollNotice.SetActive(false);
        }

        // Champion then warrior, starting from the hint bubble, leaves both panels active, since
        // the second press hides nothing.
        panel.SetActive(true);
        SB2.SetActive(true);
    }

    /// <summary>
    /// Skips the excepted panel without showing it, so Open activates it afterwards; null hides
    /// all.
    /// </summary>
    private void HidePanels(GameObject? except)
    {
        foreach (var panel in Panels)
        {
            if (panel != except)
            {
                panel.SetActive(false);
            }
        }
    }
}
