using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The plasma lab's last encounter: leaving the zone pays a unicoin, tames "Plasma" and ends the lab.</summary>
public class PlasmaFour : Encounter
{
    public GameObject? fir;
    public GameObject? smores;
    public GameObject? Text7;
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
    protected override void TalkStart(Collider other) => Show(fir, smores, Text7, speechbubble);

    /// <inheritdoc />
    protected override void ZoneExit(Collider other)
    {
        Hide(fir, smores, Text7, speechbubble);
        coin = PayUnicoin();
        (achievementTracker ?? FindTracker()).updateAchievement("Tamer", "Plasma", true);
        Runtime.LoadScene("Scene8");
    }
}
