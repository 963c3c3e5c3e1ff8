using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Plays a cheer when its object wakes, unless the stored "pause" switch has all sound off.</summary>
public class Cheer : Behaviour
{
    /// <summary>The cheer to play.</summary>
    public AudioSource? cheer;

    /// <inheritdoc />
    protected override void Awake()
    {
        cheer?.Play();
        if (Runtime.Prefs.GetInt(PrefKeys.Pause) == 0)
        {
            AudioListener.SetPause(Runtime, true);
        }
    }
}
