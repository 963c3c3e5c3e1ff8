using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A one-line zone talk at the hive that leads on to the third poppy scene.</summary>
public class HivePoppyMgr : Encounter
{
    public GameObject? luk;
    public GameObject? Text4;
    public GameObject? speechbubble;
    public GameObject? continueBtn;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <summary>Bound to the continue button: ends the talk and loads "Poppy3".</summary>
    public void continueAction()
    {
        Hide(luk, continueBtn, speechbubble, Text4);
        Runtime.LoadScene("Poppy3");
    }

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(luk, continueBtn, speechbubble, Text4);
}
