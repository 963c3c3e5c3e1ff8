using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// The scene's audio manager on the root object "Song": other scripts queue effects on it and stop them.
/// This is the part of it the lessons call; the music, toggles and volumes come with the audio settings.
/// </summary>
public class MusicPause : Behaviour
{
    /// <summary>The effect most recently queued.</summary>
    public AudioClip? cachedEffect;

    /// <summary>Whether that effect loops.</summary>
    public bool cachedEffectLoop;

    /// <summary>An effect is wanted (queued and not yet finished or stopped).</summary>
    public bool clipPlaying;

    /// <summary>Queues an effect on the scene's one channel.</summary>
    public void queueEffect(AudioClip clip, bool loop)
    {
        clipPlaying = true;
        cachedEffect = clip;
        cachedEffectLoop = loop;
    }

    /// <summary>Stops the queued effect.</summary>
    public void stopClipPlay() => clipPlaying = false;

    /// <summary>True while an effect is wanted.</summary>
    public bool isClipPlaying() => clipPlaying;
}
