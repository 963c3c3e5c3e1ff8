using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-5 flag marker.</summary>
public class PoppyFlag5 : CourseFlagMarker
{
    /// <summary>The flag marker of course 5.</summary>
    public GameObject Poppy5 = null!;

    /// <inheritdoc />
    protected override GameObject Marker => Poppy5;

    /// <inheritdoc />
    protected override int Course => 5;
}
