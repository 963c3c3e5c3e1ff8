using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-3 hint button.</summary>
public class HintManagerThree : CourseHintToggle
{
    /// <summary>The hint picture of course 3.</summary>
    public GameObject hint3 = null!;

    /// <inheritdoc />
    protected override GameObject HintObject => hint3;
}
