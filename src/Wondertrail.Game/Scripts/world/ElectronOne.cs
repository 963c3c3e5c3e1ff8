using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A stage of the astrophysics lab: the talk shows while the pet is inside; leaving multiplies the stage product and moves on.</summary>
public class ElectronOne : Encounter
{
    public GameObject? fir;
    public GameObject? Text5;
    public GameObject? SpeechBubble;
    public AchievementTracker? achievementTracker;
    public int achievement_multiplier = 1;

    /// <inheritdoc />
    protected override GameObject? Bubble => SpeechBubble;

    /// <inheritdoc />
    protected override EncounterEntry Entry => EncounterEntry.Pet;

    /// <inheritdoc />
    protected override void SceneStart() => achievementTracker = FindTracker();

    /// <inheritdoc />
    protected override void TalkStart(Collider other) => Show(fir, Text5, SpeechBubble);

    /// <inheritdoc />
    protected override void ZoneExit(Collider other)
    {
        Hide(fir, Text5, SpeechBubble);
        MultiplyStage(achievementTracker ?? FindTracker(), "Tamer", "Astro", achievement_multiplier);
        Runtime.LoadScene("AstroPhysics2");
    }
}
