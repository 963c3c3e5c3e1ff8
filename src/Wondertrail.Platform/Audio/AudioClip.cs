namespace Wondertrail.Platform.Audio;

/// <summary>
/// A named piece of sound: interleaved PCM samples at a sample rate. Clips made by the synthesiser know their length
/// at once and render their samples the first time something asks for them (from any thread; rendering runs once).
/// Clips are compared by <see cref="Name"/> where the game asks "is this the same clip".
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;

    /// <summary>A clip over samples already in memory (interleaved when there are two channels).</summary>
    /// <exception cref="ArgumentException">The sample count is not a whole number of frames.</exception>
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
        : this(name, sampleRate, channels, samples.Length / Math.Max(1, channels), () => samples)
    {
        if (channels > 0 && samples.Length % channels != 0)
        {
            throw new ArgumentException("the sample count is not a whole number of frames", nameof(samples));
        }
    }

    private AudioClip(string name, int sampleRate, int channels, int frames, Func<float[]> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = frames;
        samples = new Lazy<float[]>(
            () =>
            {
                var data = render();
                return data.Length == frames * channels
                    ? data
                    : throw new InvalidOperationException($"clip '{name}' rendered {data.Length} samples, expected {frames * channels}");
            },
            LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The clip's asset name ("MeadowTheme", "Cheer").</summary>
    public string Name { get; }

    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left/right).</summary>
    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>The length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>True once the samples exist in memory.</summary>
    public bool IsRendered => samples.IsValueCreated;

    /// <summary>
    /// A clip whose samples are made by <paramref name="render"/> on first use; it must return exactly
    /// <paramref name="frames"/> × <paramref name="channels"/> samples.
    /// </summary>
    public static AudioClip CreateLazy(string name, int sampleRate, int channels, int frames, Func<float[]> render) =>
        new(name, sampleRate, channels, frames, render);

    /// <summary>The samples, interleaved, in −1..1 (renders them on first use). Do not modify the returned memory.</summary>
    public ReadOnlyMemory<float> GetSamples() => samples.Value;

    /// <summary>The samples as signed 16-bit PCM, interleaved; values beyond ±1 are clamped.</summary>
    public short[] GetPcm16()
    {
        var source = samples.Value;
        var pcm = new short[source.Length];
        for (var i = 0; i < source.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(source[i], -1f, 1f) * short.MaxValue);
        }

        return pcm;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
