using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The goal of course 2 ("Scene2", the meadow): two steps; any collider leaving the zone ends the course.</summary>
public class SpecialGrass : LevelEndLesson
{
    public GameObject? FairyBubble;
    public GameObject? Donkeygrass;
    public GameObject? Grasse;

    private static readonly LessonPlan plan = GoalPlan(
        steps: [2, 1],
        names: [nameof(FairyBubble), nameof(Donkeygrass), nameof(Grasse)],
        bubble: nameof(FairyBubble),
        laterSteps: Do.Steps((1, [Do.Hide(nameof(Donkeygrass))])),
        endHides: [nameof(Grasse)]);

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <inheritdoc />
    protected override string SwordItem => "Sword2";
}
