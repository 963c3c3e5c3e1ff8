using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The plasma lab's greeting: hides every zone, greets, and opens the first zone; the firebird stays in view.</summary>
public class PlasmaOne : Encounter
{
    public List<GameObject> triggers = [];
    public GameObject? fir;
    public GameObject? Text1;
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
        hideAllTxtObjects();
        Hide(speechbubble, continueBtn);
        Show(nextTrigger);
    }

    /// <inheritdoc />
    protected override void SceneStart()
    {
        HideEach(triggers);
        hideAllTxtObjects();
        Show(fir, Text1, speechbubble, continueBtn);
    }
}
