using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Starts three songs together when its object wakes and lets sound out again.</summary>
public class SongMgr : Behaviour
{
    /// <summary>The first song.</summary>
    public AudioSource? Song1;

    /// <summary>The second song.</summary>
    public AudioSource? Song2;

    /// <summary>The third song.</summary>
    public AudioSource? Song3;

    /// <inheritdoc />
    protected override void Awake()
    {
        Song1?.Play();
        Song2?.Play();
        Song3?.Play();
        AudioListener.SetPause(Runtime, false);
    }
}
