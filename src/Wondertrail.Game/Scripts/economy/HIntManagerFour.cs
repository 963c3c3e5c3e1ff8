using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-4 hint button.</summary>
public class HIntManagerFour : CourseHintToggle
{
    /// <summary>The hint picture of course 4.</summary>
    public GameObject hint4 = null!;

    /// <inheritdoc />
    protected override GameObject HintObject => hint4;
}
