using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// A hidden door: while the pet waits in the zone its sign shows and a count runs; after 5 seconds inside the
/// secret scene "Scene7" loads. Stepping out hides the sign a second later and starts the count again.
/// </summary>
public abstract class KeyZone : Encounter
{
    /// <summary>Seconds the pet must stay.</summary>
    public const float WaitSeconds = 5f;

    public GameObject? StoreText;
    public float t;

    /// <summary>The objects the zone shows, sign first.</summary>
    protected abstract GameObject?[] Shown { get; }

    /// <inheritdoc />
    protected override GameObject? Bubble => null;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Pet;

    /// <summary>Hides the sign again and resets the count.</summary>
    public void off()
    {
        Hide(Shown);
        t = 0f;
    }

    /// <inheritdoc />
    protected override void SceneStart()
    {
        if (StoreText is not null)
        {
            Hide(Shown);
        }
    }

    /// <inheritdoc />
    protected override void TalkStart(Collider other)
    {
        t = 0f;
        Show(Shown);
    }

    /// <inheritdoc />
    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player"))
        {
            return;
        }

        t += Runtime.Time.FixedDeltaTime;
        if (t > WaitSeconds)
        {
            Runtime.LoadScene("Scene7");
        }
    }

    /// <inheritdoc />
    protected override void ZoneExit(Collider other) => Invoke(nameof(off), 1f);
}
