using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Audio;

/// <summary>
/// Plays a clip. The play position advances by the frame's unscaled time (the time scale does not slow sound),
/// with or without a sound device, so headless runs behave as windowed ones; a sound back-end mirrors the state.
/// <para>A non-looping source stops at the clip's end: <see cref="IsPlaying"/> turns false and the position goes
/// back to 0. A looping one wraps. <see cref="Pause"/> and the global pause of <see cref="AudioSystem.Paused"/>
/// hold the position. A source started during a frame begins to advance from the next frame on.</para>
/// <para>Disabling the source (or hiding its object) stops it; enabling it again plays it from the start when
/// <see cref="PlayOnAwake"/> is set.</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clip;
    private float volume = 1f;
    private float position;
    private bool playing;
    private bool paused;
    private long startedFrame = -1;
    private AudioSystem? system;

    /// <summary>The clip to play. Giving a different clip stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            clip = value;
            Stop();
        }
    }

    /// <summary>Starts playing when the source becomes enabled and active (scene start included). On by default.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Wraps to the start at the clip's end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>The source's volume, 0..1 (values outside are clamped).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the source without stopping it; the position goes on advancing.</summary>
    public bool Mute { get; set; }

    /// <summary>True between a play and the clip's end or a stop, except while paused.</summary>
    public bool IsPlaying => playing && !paused;

    /// <summary>True while a started source is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => playing && paused;

    /// <summary>
    /// The play position in seconds. Setting it seeks (clamped to 0..the clip's length) whether the source plays or
    /// not; a stopped source then starts there on <see cref="Play"/>. Without a clip it is 0 and setting does nothing.
    /// </summary>
    public float Time
    {
        get => position;
        set
        {
            if (clip is null)
            {
                return;
            }

            position = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, clip.Length);
            Cue++;
        }
    }

    /// <summary>
    /// Counts every jump of the position other than plain advance and loop wrap: a play, a seek, a stop, a new clip.
    /// A sound back-end re-seeks its stream when this changes.
    /// </summary>
    public int Cue { get; private set; }

    /// <summary>A number unique among the sources of one runtime, given when the source first becomes enabled; 0 before.</summary>
    public int Id { get; private set; }

    /// <summary>The volume a speaker should use: <see cref="Volume"/>, zero when muted, times the master volume.</summary>
    public float EffectiveVolume => Mute ? 0f : volume * (system?.MasterVolume ?? 1f);

    /// <summary>
    /// Plays the clip: a stopped source starts at its position (0 unless it was seeked), a playing or paused one
    /// restarts from the beginning. A source that is disabled or hidden does not play (a warning is logged).
    /// </summary>
    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        if (system is null)
        {
            TryLog($"Can not play a disabled audio source ({ToString()})");
            return;
        }

        if (playing)
        {
            position = 0f;
        }

        playing = true;
        paused = false;
        startedFrame = system.FrameCount;
        Cue++;
    }

    /// <summary>Holds a playing source at its position.</summary>
    public void Pause()
    {
        if (playing)
        {
            paused = true;
        }
    }

    /// <summary>Resumes a paused source where it was held; a stopped source stays stopped.</summary>
    public void UnPause()
    {
        if (playing && paused)
        {
            paused = false;
            startedFrame = system?.FrameCount ?? -1;
        }
    }

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0f;
        Cue++;
    }

    /// <summary>The source's state as a back-end reads it.</summary>
    public AudioVoice ToVoice() => new(Id, clip, position, EffectiveVolume, Loop, IsPlaying, IsPaused, Cue);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        system = AudioSystem.Of(Runtime);
        Id = Id == 0 ? system.NextSourceId() : Id;
        system.Register(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Stop();
        system?.Unregister(this);
        system = null;
    }

    /// <summary>Moves the position on by <paramref name="seconds"/> of a frame numbered <paramref name="frame"/>.</summary>
    internal void Advance(float seconds, long frame)
    {
        if (!playing || paused || clip is null || frame == startedFrame)
        {
            return;
        }

        var length = clip.Length;
        position += seconds;
        if (position < length)
        {
            return;
        }

        if (Loop && length > 0f)
        {
            position %= length;
        }
        else
        {
            playing = false;
            position = 0f;
        }
    }

    private void TryLog(string message)
    {
        try
        {
            Runtime.Log.Warning(message);
        }
        catch (InvalidOperationException)
        {
            // a source outside any scene has no log to write to
        }
    }
}
