using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The helium fusion stage of the astrophysics lab: leaving the zone doubles the stage product and moves on.</summary>
public class HeliumMgrTwo : Encounter
{
    /// <summary>This stage's factor in the lab's stage product.</summary>
    public const double StageFactor = 2;

    public GameObject? fir;
    public GameObject? Text6;
    public GameObject? heliumfusion;
    public GameObject? SpeechBubble;
    public AchievementTracker? achievementTracker;

    /// <inheritdoc />
    protected override GameObject? Bubble => SpeechBubble;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Pet;

    /// <inheritdoc />
    protected override void SceneStart() => achievementTracker = FindTracker();

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(fir, Text6, heliumfusion, SpeechBubble);

    /// <inheritdoc />
    protected override void ZoneExit(Collider other)
    {
        Hide(fir, Text6, SpeechBubble);
        MultiplyStage(achievementTracker ?? FindTracker(), "Tamer", "Astro", StageFactor);
        Runtime.LoadScene("AstroPhysics2");
    }
}
