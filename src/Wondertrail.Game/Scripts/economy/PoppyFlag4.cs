using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-4 flag marker.</summary>
public class PoppyFlag4 : CourseFlagMarker
{
    /// <summary>The flag marker of course 4.</summary>
    public GameObject Poppy4 = null!;

    /// <inheritdoc />
    protected override GameObject Marker => Poppy4;

    /// <inheritdoc />
    protected override int Course => 4;
}
