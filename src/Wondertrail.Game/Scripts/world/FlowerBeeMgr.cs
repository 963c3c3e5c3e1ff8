using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The grasshopper greets at scene start with one button, and talks again in its zone with another; the zone talk opens the next zone.</summary>
public class FlowerBeeMgr : Encounter
{
    public List<GameObject> triggers = [];
    public GameObject? grasse;
    public GameObject? Text1;
    public GameObject? Text2;
    public GameObject? speechbubble;
    public GameObject? continueBtn1;
    public GameObject? continueBtn2;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Ends the opening talk.</summary>
    public void ContinueBtn1() => Hide(grasse, Text1, speechbubble, continueBtn1);

    /// <summary>Ends the zone talk and opens the next zone.</summary>
    public void ContinueBtn2()
    {
        Hide(grasse, speechbubble, continueBtn2, Text2);
        Show(nextTrigger);
    }

    /// <inheritdoc />
    protected override void SceneStart()
    {
        HideEach(triggers);
        hideAllTxtObjects();
        Hide(continueBtn2);
        Show(grasse, Text1, speechbubble, continueBtn1);
    }

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(grasse, speechbubble, continueBtn2, Text2);
}
