using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The goal of course 4 ("Scene4", the beach): two steps; any collider leaving the zone ends the course.</summary>
public class SpecialShell : LevelEndLesson
{
    public GameObject? FairyBubble;
    public GameObject? Donkeysand;
    public GameObject? Shimmer;

    private static readonly LessonPlan plan = GoalPlan(
        steps: [2, 1],
        names: [nameof(FairyBubble), nameof(Donkeysand), nameof(Shimmer)],
        bubble: nameof(FairyBubble),
        laterSteps: Do.Steps((1, [Do.Hide(nameof(Donkeysand))])),
        endHides: [nameof(Shimmer)]);

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <inheritdoc />
    protected override string SwordItem => "Sword4";
}
