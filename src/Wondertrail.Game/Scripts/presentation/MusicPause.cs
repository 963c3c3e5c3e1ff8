using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// The scene's audio manager on the root object "Song". One channel carries the background music and the effects
/// other scripts queue: an effect interrupts the music, and the music resumes where it stopped once the effect
/// ends or is stopped. The two switches ("musicPause", "soundFXPause") and the two volumes live in the preferences.
/// </summary>
public class MusicPause : Behaviour
{
    /// <summary>Tint of a toggle that is on.</summary>
    public static readonly Color ToggleOnTint = Color.FromBytes(32, 133, 204);

    /// <summary>The music toggle (a toggle with an image child).</summary>
    public GameObject? musicToggleBtn;

    /// <summary>The sound-effect toggle (a toggle with an image child).</summary>
    public GameObject? soundFXToggleBtn;

    /// <summary>The one audio source of this object, taken when the scene starts.</summary>
    public AudioSource? source;

    /// <summary>The scene's background music.</summary>
    public AudioClip? backgroundAduio;

    /// <summary>The effect most recently queued.</summary>
    public AudioClip? cachedEffect;

    /// <summary>Whether that effect loops.</summary>
    public bool cachedEffectLoop;

    /// <summary>An effect is wanted (queued and not yet finished or stopped).</summary>
    public bool clipPlaying;

    /// <summary>Seconds into the background music at which the latest effect interrupted it.</summary>
    public float bg_timestamp;

    /// <summary>The channel's play position seen in the previous frame.</summary>
    public float lastFXTimestamp;

    /// <summary>Cached copy of the stored music volume.</summary>
    public float musicVolume;

    /// <summary>Cached copy of the stored effect volume.</summary>
    public float soundFXVolume;

    /// <summary>Queues an effect on the channel; a repeated queue of the playing effect neither restarts nor stacks it.</summary>
    public void queueEffect(AudioClip clip, bool loop)
    {
        clipPlaying = true;
        cachedEffect = clip;
        cachedEffectLoop = loop;
        updateAudio();
    }

    /// <summary>Stops the queued effect; the background returns if music is on.</summary>
    public void stopClipPlay()
    {
        clipPlaying = false;
        updateAudio();
    }

    /// <summary>True while an effect is wanted.</summary>
    public bool isClipPlaying() => clipPlaying;

    /// <summary>The music toggle changed: stores its state, tints it and applies the rules.</summary>
    public void musicToggle() => StoreToggle(musicToggleBtn, PrefKeys.MusicPause);

    /// <summary>The effects toggle changed: stores its state, tints it and applies the rules.</summary>
    public void soundFXToggle() => StoreToggle(soundFXToggleBtn, PrefKeys.SoundFXPause);

    /// <summary>Decides what the channel does from the two switches and whether an effect is wanted.</summary>
    public void updateAudio()
    {
        var m = Runtime.Prefs.GetInt(PrefKeys.MusicPause);
        var f = Runtime.Prefs.GetInt(PrefKeys.SoundFXPause);
        if (f == 1 && clipPlaying)
        {
            PlayEffect();
        }
        else if (m == 1)
        {
            PlayBackground();
        }
        else
        {
            Channel().Pause();
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var channel = Channel();
        channel.Clip = backgroundAduio;
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(PrefKeys.MusicVolume))
        {
            prefs.SetFloat(PrefKeys.MusicVolume, PrefKeys.MusicVolumeDefault);
        }

        musicVolume = prefs.GetFloat(PrefKeys.MusicVolume);
        channel.Volume = musicVolume;
        if (!prefs.HasKey(PrefKeys.SoundFXVolume))
        {
            prefs.SetFloat(PrefKeys.SoundFXVolume, PrefKeys.SoundFXVolumeDefault);
        }

        soundFXVolume = prefs.GetFloat(PrefKeys.SoundFXVolume);
        channel.Play();
        if (prefs.GetInt(PrefKeys.MusicPause) != 0)
        {
            SetToggle(musicToggleBtn, true);
            channel.UnPause();
        }
        else
        {
            SetToggle(musicToggleBtn, false);
            channel.Pause();
        }

        SetToggle(soundFXToggleBtn, prefs.GetInt(PrefKeys.SoundFXPause) != 0);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var prefs = Runtime.Prefs;
        var channel = Channel();
        var storedMusic = prefs.GetFloat(PrefKeys.MusicVolume);
        if (storedMusic != musicVolume)
        {
            musicVolume = storedMusic;
            updateAudio();
        }

        var storedFx = prefs.GetFloat(PrefKeys.SoundFXVolume);
        if (storedFx != soundFXVolume)
        {
            soundFXVolume = storedFx;
            updateAudio();
        }

        if (clipPlaying)
        {
            // a finished clip shows as a play position that went back
            if (lastFXTimestamp > channel.Time && !HoldsBackground() && !channel.Loop)
            {
                clipPlaying = false;
                updateAudio();
            }

            lastFXTimestamp = channel.Time;
        }
    }

    private void PlayEffect()
    {
        var channel = Channel();
        channel.Volume = soundFXVolume;
        if (cachedEffect is not null && channel.Clip?.Name == cachedEffect.Name)
        {
            // a stopped channel whose end the frame check has already seen (everything was off) starts the effect
            // afresh; otherwise the effect goes on where it is
            if (channel.IsPlaying || channel.IsPaused || lastFXTimestamp > channel.Time)
            {
                channel.UnPause();
                return;
            }
        }

        bg_timestamp = channel.Time;
        lastFXTimestamp = 0f;
        channel.Stop();
        channel.Time = 0f;
        channel.Clip = cachedEffect;
        channel.Loop = cachedEffectLoop;
        channel.Play();
    }

    private void PlayBackground()
    {
        var channel = Channel();
        channel.Volume = musicVolume;
        if (HoldsBackground())
        {
            Resume(channel);
            return;
        }

        channel.Stop();
        channel.Clip = backgroundAduio;
        channel.Time = bg_timestamp;
        channel.Loop = true;
        channel.Play();
    }

    // a background that was stopped (not paused) starts again from its position
    private static void Resume(AudioSource channel)
    {
        if (channel.IsPaused)
        {
            channel.UnPause();
        }
        else if (!channel.IsPlaying)
        {
            channel.Play();
        }
    }

    private bool HoldsBackground() => Channel().Clip is { } c && backgroundAduio is not null && c.Name == backgroundAduio.Name;

    // the "Song" object's own source; one is added (not playing by itself) when the object has none
    private AudioSource Channel()
    {
        if (source is null)
        {
            source = GetComponent<AudioSource>();
            if (source is null)
            {
                source = GameObject.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
            }
        }

        return source;
    }

    private void StoreToggle(GameObject? toggleObject, string key)
    {
        var toggle = ToggleOf(toggleObject);
        Runtime.Prefs.SetInt(key, toggle.IsOn ? 1 : 0);
        if (ToggleImage(toggleObject!) is { } image)
        {
            image.Color = toggle.IsOn ? ToggleOnTint : Color.White;
        }

        updateAudio();
    }

    private static void SetToggle(GameObject? toggleObject, bool on)
    {
        if (toggleObject is not null)
        {
            ToggleOf(toggleObject).IsOn = on;
        }
    }

    private static Toggle ToggleOf(GameObject? toggleObject) =>
        toggleObject?.GetComponent<Toggle>() ?? throw new InvalidOperationException($"'{toggleObject?.Path}' is not a toggle");

    private static Image? ToggleImage(GameObject toggleObject) =>
        toggleObject.Children.Select(c => c.GetComponent<Image>()).FirstOrDefault(i => i is not null) ?? toggleObject.GetComponent<Image>();
}
