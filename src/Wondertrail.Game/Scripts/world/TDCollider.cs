using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A picture and its words shown while the pet stands in the zone.</summary>
public class TDCollider : Encounter
{
    public GameObject? Donkey1;
    public GameObject? Donkey1Text;

    /// <inheritdoc />
    protected override GameObject? Bubble => null;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Pet;

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(Donkey1, Donkey1Text);

    /// <inheritdoc />
    protected override void ZoneExit(Collider other) => Hide(Donkey1, Donkey1Text);
}
