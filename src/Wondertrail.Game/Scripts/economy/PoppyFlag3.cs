using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-3 flag marker.</summary>
public class PoppyFlag3 : CourseFlagMarker
{
    /// <summary>The flag marker of course 3.</summary>
    public GameObject Poppy3 = null!;

    /// <inheritdoc />
    protected override GameObject Marker => Poppy3;

    /// <inheritdoc />
    protected override int Course => 3;
}
