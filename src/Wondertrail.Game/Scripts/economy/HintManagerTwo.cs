using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-2 hint button.</summary>
public class HintManagerTwo : CourseHintToggle
{
    /// <summary>The hint picture of course 2.</summary>
    public GameObject hint2 = null!;

    /// <inheritdoc />
    protected override GameObject HintObject => hint2;
}
