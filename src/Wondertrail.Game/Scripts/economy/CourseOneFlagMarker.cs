using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-1 flag marker: it stands while "flag" is 1, the course-1 flag bought in the course.</summary>
public class CourseOneFlagMarker : CourseFlagMarker
{
    /// <summary>The flag marker of course 1.</summary>
    public GameObject Planted = null!;

    /// <inheritdoc />
    protected override GameObject Marker => Planted;

    /// <inheritdoc />
    protected override int Course => 1;

    /// <inheritdoc />
    protected override string FlagKey => PrefKeys.Flag;
}
