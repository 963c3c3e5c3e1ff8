using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Starts the opening sound: un-pauses all sound output and plays <see cref="Opener"/>.</summary>
public class Script : Behaviour
{
    /// <summary>The opening sound's source.</summary>
    public AudioSource Opener = null!;

    protected override void Awake()
    {
        AudioListener.SetPause(Runtime, false);
        Opener.Play();
    }
}
