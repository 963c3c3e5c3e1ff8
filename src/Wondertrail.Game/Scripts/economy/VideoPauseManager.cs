using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>A pause button of the older video screens that does nothing; kept so scenes that bind it still load.</summary>
public class VideoPauseManager : Behaviour
{
    public void VideoPause()
    {
    }
}
