using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The goal of course 3 ("Scene3", the lakeside): two steps; any collider leaving the zone ends the course.</summary>
public class SpecialWaterScript : LevelEndLesson
{
    public GameObject? FairyBubble;
    public GameObject? Donkeywater;
    public GameObject? Bubblina;

    private static readonly LessonPlan plan = GoalPlan(
        steps: [2, 1],
        names: [nameof(FairyBubble), nameof(Donkeywater), nameof(Bubblina)],
        bubble: nameof(FairyBubble),
        laterSteps: Do.Steps((1, [Do.Hide(nameof(Donkeywater))])),
        endHides: [nameof(Bubblina)]);

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <inheritdoc />
    protected override string SwordItem => "Sword3";
}
