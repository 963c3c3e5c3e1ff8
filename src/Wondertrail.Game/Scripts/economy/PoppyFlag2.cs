using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-2 flag marker.</summary>
public class PoppyFlag2 : CourseFlagMarker
{
    /// <summary>The flag marker of course 2.</summary>
    public GameObject Poppy2 = null!;

    /// <inheritdoc />
    protected override GameObject Marker => Poppy2;

    /// <inheritdoc />
    protected override int Course => 2;
}
