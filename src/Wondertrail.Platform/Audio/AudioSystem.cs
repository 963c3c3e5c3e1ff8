namespace Wondertrail.Platform.Audio;

/// <summary>
/// The state of one audio source in a frame, as a sound back-end mirrors it to the speakers.
/// </summary>
/// <param name="SourceId">The source's <see cref="AudioSource.Id"/>: a source missing from a later frame's list is gone.</param>
/// <param name="Clip">The clip, or null.</param>
/// <param name="Position">Seconds into the clip.</param>
/// <param name="Volume">The volume to play at: the source's volume, zero when muted, times the master volume.</param>
/// <param name="Loop">True when the clip wraps at its end.</param>
/// <param name="IsPlaying">True while it plays (false when stopped or paused).</param>
/// <param name="IsPaused">True while a started source is held.</param>
/// <param name="Cue">Changes whenever the position jumps (play, seek, stop, new clip): re-seek the stream then.</param>
public readonly record struct AudioVoice(int SourceId, AudioClip? Clip, float Position, float Volume, bool Loop, bool IsPlaying, bool IsPaused, int Cue);

/// <summary>
/// The engine's audio: the live sources of a runtime, the global pause and the master volume. Advances every
/// source after Update by the frame's unscaled time. One per runtime (so parallel runtimes do not share state);
/// reach it with <see cref="Of"/>.
/// <para>A sound back-end (an <c>IAudioOutput</c>) reads <see cref="Sources"/> or <see cref="GetVoices"/> each frame,
/// plus <see cref="Paused"/> and <see cref="MasterVolume"/>, and plays what they say.</para>
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> sources = [];
    private float masterVolume = 1f;
    private int lastSourceId;

    private AudioSystem(GameRuntime runtime) => Runtime = runtime;

    /// <summary>The runtime this system serves.</summary>
    public GameRuntime Runtime { get; }

    /// <summary>The global pause of all sound output: while set, no source advances (each keeps its own state).</summary>
    public bool Paused { get; set; }

    /// <summary>The master volume, 0..1, applied over every source's volume.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The enabled sources on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The clips of the runtime's content (content/sounds), or null when the runtime has no content folder.</summary>
    public ClipLibrary? Clips => Runtime.GetService<ClipLibrary>();

    internal long FrameCount => Runtime.Time.FrameCount;

    /// <summary>
    /// Installs the audio system on a runtime (once: a second call returns the first system) and, when the runtime
    /// has a content folder and no clip library yet, registers a <see cref="ClipLibrary"/> over content/sounds, which
    /// also resolves the clips scene files name.
    /// </summary>
    public static AudioSystem Install(GameRuntime runtime)
    {
        if (runtime.GetSystem<AudioSystem>() is { } existing)
        {
            return existing;
        }

        var system = new AudioSystem(runtime);
        runtime.AddSystem(system);
        if (runtime.GetService<ClipLibrary>() is null && runtime.Content is { } content)
        {
            runtime.SetService(ClipLibrary.FromContent(content));
        }

        // scene files name their clips; the library makes them
        if (runtime.GetService<ClipLibrary>() is { } clips && runtime.GetService<Scenes.Data.YamlSceneSource>() is { } scenes)
        {
            scenes.Assets.Register<AudioClip>(name => clips.TryGet(name, out var clip) ? clip : null);
        }

        return system;
    }

    /// <summary>The runtime's audio system, installed on first use.</summary>
    public static AudioSystem Of(GameRuntime runtime) => Install(runtime);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the state of every live source.</summary>
    public void GetVoices(List<AudioVoice> into)
    {
        into.Clear();
        foreach (var source in sources)
        {
            into.Add(source.ToVoice());
        }
    }

    /// <inheritdoc />
    void IFrameSystem.OnAfterUpdate(GameRuntime runtime)
    {
        if (Paused)
        {
            return;
        }

        var dt = runtime.Time.UnscaledDeltaTime;
        var frame = runtime.Time.FrameCount;
        // advancing never adds or removes sources, so the list is walked as it is (no copy per frame)
        foreach (var source in sources)
        {
            source.Advance(dt, frame);
        }
    }

    internal int NextSourceId() => ++lastSourceId;

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);
}
