using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The flag marker of courses 2 to 5: it stands exactly when "flags" holds its course number.</summary>
public abstract class CourseFlagMarker : Behaviour
{
    /// <summary>The value of "flags" when the course starts.</summary>
    public int flag;

    /// <summary>The flag marker.</summary>
    protected abstract GameObject Marker { get; }

    /// <summary>The course number the marker answers to.</summary>
    protected abstract int Course { get; }

    protected override void Start()
    {
        flag = Runtime.Prefs.GetInt(PrefKeys.Flags);
        Marker.SetActive(flag == Course);
    }
}
