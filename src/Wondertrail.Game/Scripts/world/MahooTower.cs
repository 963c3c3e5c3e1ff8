using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A picture and its words shown while the pet stands at the tower.</summary>
public class MahooTower : Encounter
{
    public GameObject? Mahoo1;
    public GameObject? MahooText;
    public GameObject? MahooBubble;

    /// <inheritdoc />
    protected override GameObject? Bubble => null;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Pet;

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(Mahoo1, MahooText, MahooBubble);

    /// <inheritdoc />
    protected override void ZoneExit(Collider other) => Hide(Mahoo1, MahooText, MahooBubble);
}
