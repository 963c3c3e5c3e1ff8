using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A talk shown while the pet stands in the zone; leaving it opens the next zone.</summary>
public class HydTwoMgr : Encounter
{
    public GameObject? luk;
    public GameObject? Text4;
    public GameObject? hydrogen3;
    public GameObject? speechbubble;
    public GameObject? nextTrigger;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(luk, Text4, speechbubble, hydrogen3);

    /// <inheritdoc />
    protected override void ZoneExit(Collider other)
    {
        Hide(luk, Text4, speechbubble, hydrogen3);
        Show(nextTrigger);
    }
}
