using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The goal of course 1 ("Scene1", the oak grove): two steps; any collider leaving the zone ends the course.</summary>
public class SpecialTree : LevelEndLesson
{
    public GameObject? speechbubble;
    public GameObject? Donkeytree1;
    public GameObject? Fir;

    private static readonly LessonPlan plan = GoalPlan(
        steps: [2, 1],
        names: [Binding.Of("SpeechBubble", nameof(speechbubble)), nameof(Donkeytree1), nameof(Fir)],
        bubble: nameof(speechbubble),
        laterSteps: Do.Steps((1, [Do.Hide(nameof(Donkeytree1))])),
        endHides: [nameof(Fir)]);

    /// <inheritdoc />
    public override LessonPlan Plan => plan;

    /// <inheritdoc />
    protected override string SwordItem => "Sword1";
}
