using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A zone talk of two lines by the firebird; hands over to the next zone.</summary>
public class PlasmaTwo : Encounter
{
    public GameObject? fir;
    public GameObject? Text2;
    public GameObject? Text3;
    public GameObject? speechbubble;
    public GameObject? continueBtn;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Bound to the continue button.</summary>
    public void continueAction() => Press(
        (Text2, () =>
        {
            Hide(Text2);
            Show(Text3);
        }
    ),
        (Text3, () =>
        {
            Hide(fir, Text3, speechbubble, continueBtn);
            Show(nextTrigger);
        }
    ));

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(fir, Text2, speechbubble, continueBtn);
}
