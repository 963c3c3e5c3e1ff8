using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>
/// The flag marker planted in a course: it stands exactly when the course's flag preference holds its course number
/// ("flags" for courses 2 to 5, "flag" = 1 for course 1), so buying the flag in the course plants it.
/// </summary>
public abstract class CourseFlagMarker : Behaviour
{
    /// <summary>The value of the flag preference when the course starts.</summary>
    public int flag;

    /// <summary>The flag marker.</summary>
    protected abstract GameObject Marker { get; }

    /// <summary>The course number the marker answers to.</summary>
    protected abstract int Course { get; }

    /// <summary>The preference that holds the course number of the flag in use.</summary>
    protected virtual string FlagKey => PrefKeys.Flags;

    protected override void Start()
    {
        flag = Runtime.Prefs.GetInt(FlagKey);
        Marker.SetActive(flag == Course);
    }
}
