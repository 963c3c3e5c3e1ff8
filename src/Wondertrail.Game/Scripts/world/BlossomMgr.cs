using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A one-line zone talk about blossoms; hands over to the next zone.</summary>
public class BlossomMgr : Encounter
{
    public GameObject? luk;
    public GameObject? Text3;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Bound to the continue button: the one press ends the talk and opens the next zone.</summary>
    public void continueAction()
    {
        Hide(luk, Text3, speechbubble, continueBtn);
        Show(nextTrigger);
    }

    /// <inheritdoc />
    protected override void SceneStart() => Hide(Text3);

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(luk, Text3, speechbubble, continueBtn);
}
