using System.Numerics;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A tower door: the pet that walks in is moved to a fixed place on the next physics step.</summary>
public abstract class TowerDoor : Encounter
{
    private Rigidbody? moving;

    /// <summary>Where the pet goes.</summary>
    public abstract Vector3 Destination { get; }

    /// <inheritdoc />
    protected override GameObject? Bubble => null;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Pet;

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => moving = other.AttachedRigidbody;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (moving is { } body)
        {
            moving = null;
            body.MovePosition(Destination);
        }
    }
}
