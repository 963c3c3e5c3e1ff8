using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The thermodynamics lab's last encounter: leaving the zone pays a unicoin, tames "Thermo" and ends the lab.</summary>
public class FreezeThree : Encounter
{
    public GameObject? shimmer;
    public GameObject? Text12;
    public GameObject? speechbubble;
    public AchievementTracker? achievementTracker;
    public int coin;

    /// <inheritdoc />
    protected override GameObject? Bubble => speechbubble;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Pet;

    /// <inheritdoc />
    protected override void SceneStart() => achievementTracker = FindTracker();

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(shimmer, Text12, speechbubble);

    /// <inheritdoc />
    protected override void ZoneExit(Collider other)
    {
        Hide(shimmer, Text12, speechbubble);
        coin = PayUnicoin();
        (achievementTracker ?? FindTracker()).updateAchievement("Tamer", "Thermo", true);
        Runtime.LoadScene("Scene8");
    }
}
