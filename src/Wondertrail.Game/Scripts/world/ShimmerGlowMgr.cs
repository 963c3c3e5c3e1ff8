using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A one-line zone talk with a meter, a reading and a unit; at scene start it closes every zone and hides its objects.</summary>
public class ShimmerGlowMgr : Encounter
{
    public List<GameObject> triggers = [];
    public GameObject? Shimmer;
    public GameObject? Text1;
    public GameObject? meter1;
    public GameObject? number1;
    public GameObject? kVolt;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Bound to the continue button: the one press ends the talk and opens the next zone.</summary>
    public void continueAction()
    {
        Hide(Shimmer, Text1, speechbubble, continueBtn, meter1, number1, kVolt);
        Show(nextTrigger);
    }

    /// <inheritdoc />
    protected override void SceneStart()
    {
        HideEach(triggers);
        hideAllTxtObjects();
        Hide(Shimmer, Text1, speechbubble, continueBtn, meter1, number1, kVolt);
    }

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(Shimmer, Text1, speechbubble, continueBtn, meter1, number1, kVolt);
}
