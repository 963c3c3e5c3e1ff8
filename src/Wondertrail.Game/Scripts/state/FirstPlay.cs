using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>Marks the installation as played when its scene starts: "FirstPlay" = 1 and "level" = 0, once.</summary>
public class FirstPlay : Behaviour
{
    protected override void Start()
    {
        if (Runtime.Prefs.GetInt(PrefKeys.FirstPlay) == 0)
        {
            Runtime.Prefs.SetInt(PrefKeys.FirstPlay, 1);
            Runtime.Prefs.SetInt(PrefKeys.Level, 0);
        }
    }
}
