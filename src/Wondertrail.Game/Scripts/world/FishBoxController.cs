using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A one-line zone talk at the fish box; hands over to the next zone.</summary>
public class FishBoxController : Encounter
{
    public GameObject? shimmer;
    public GameObject? Text2;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Bound to the continue button: the one press ends the talk and opens the next zone.</summary>
    public void continueAction()
    {
        Hide(shimmer, Text2, speechbubble, continueBtn);
        Show(nextTrigger);
    }

    /// <inheritdoc />
    protected override void SceneStart() => Hide(shimmer, speechbubble, Text2, continueBtn);

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(shimmer, Text2, speechbubble, continueBtn);
}
