using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-5 hint button.</summary>
public class HintManagerFive : CourseHintToggle
{
    /// <summary>The hint picture of course 5.</summary>
    public GameObject hint5 = null!;

    /// <inheritdoc />
    protected override GameObject HintObject => hint5;
}
