using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The hint tutorial: each step shades the screen around one control and explains it. At step 1 the player is asked
/// to open the hint panel, and opening it moves the tutorial on by itself. Its end starts course 1.
/// </summary>
public class FreeHintTutorial : Behaviour
{
    /// <summary>One shading object per step.</summary>
    public List<GameObject> FadeList = [];

    /// <summary>One text per step.</summary>
    public List<GameObject> InstructionTextList = [];

    /// <summary>The hint panel the player is asked to open.</summary>
    public GameObject HintPanel = null!;

    /// <summary>The current step; −1 before the first.</summary>
    public int index_;

    /// <summary>Shows the next step's shading and text.</summary>
    public void UpdateTutorial()
    {
        index_ += 1;
        foreach (var o in FadeList)
        {
            o.SetActive(false);
        }

        foreach (var o in InstructionTextList)
        {
            o.SetActive(false);
        }

        FadeList[index_].SetActive(true);
        InstructionTextList[index_].SetActive(true);
    }

    /// <summary>Starts course 1.</summary>
    public void endTutorial() => Runtime.LoadScene("Scene1");

    protected override void Start()
    {
        index_ = -1;
        UpdateTutorial();
    }

    protected override void Update()
    {
        if (index_ == 1 && HintPanel.ActiveInHierarchy)
        {
            UpdateTutorial();
        }
    }
}
