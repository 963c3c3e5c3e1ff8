namespace Wondertrail.Game.Scripts.Lessons;

/// <summary>The salmon lab's hatchery lesson: two questions, then the reward.</summary>
public class HatcheryControllerSalmon : HatcheryController
{
    private static readonly LessonPlan plan = Build("SalmonCycle");

    /// <inheritdoc />
    public override LessonPlan Plan => plan;
}
