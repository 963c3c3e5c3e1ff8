using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The sound lab's greeting by two speakers: hides every zone, greets, and opens the first zone.</summary>
public class SoundStartMgr : Encounter
{
    public List<GameObject> triggers = [];
    public GameObject? Text1;
    public GameObject? dakota;
    public GameObject? bubblina;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Never;

    /// <summary>Bound to the continue button: the one press ends the greeting and opens the next zone.</summary>
    public void continueAction()
    {
        Hide(Text1, dakota, bubblina, speechbubble, continueBtn);
        Show(nextTrigger);
    }

    /// <inheritdoc />
    protected override void SceneStart()
    {
        HideEach(triggers);
        hideAllTxtObjects();
        Show(Text1, dakota, bubblina, speechbubble, continueBtn);
    }
}
