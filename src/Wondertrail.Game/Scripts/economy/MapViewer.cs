using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>A map button shown while the preference "map" is above 0.</summary>
public class MapViewer : Behaviour
{
    /// <summary>The button.</summary>
    public GameObject Map_Viewer_button = null!;

    /// <summary>The preference "map" as read when the scene started.</summary>
    public int map;

    /// <summary>Opens the map when "map" was above 0 at scene start.</summary>
    public void MapView()
    {
        if (map > 0)
        {
            Runtime.LoadScene(MapManager.MapScene);
        }
    }

    protected override void Start()
    {
        map = Runtime.Prefs.GetInt(PrefKeys.Map);
        Runtime.Time.TimeScale = 1f;
    }

    protected override void Update() => Map_Viewer_button.SetActive(Runtime.Prefs.GetInt(PrefKeys.Map) > 0);
}
