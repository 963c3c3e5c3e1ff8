namespace Wondertrail.Platform.Audio.Synthesis;

/// <summary>A small seeded noise source (xorshift64*), the same on every machine and runtime version.</summary>
internal struct NoiseSource
{
    private ulong state;

    public NoiseSource(ulong seed) => state = Mix(seed) | 1UL;

    /// <summary>A seed made of several numbers, so every note of every track gets its own stream.</summary>
    public static ulong Seed(int a, int b, int c) => Mix(((ulong)(uint)a << 40) ^ ((ulong)(uint)b << 20) ^ (uint)c ^ 0x9E3779B97F4A7C15UL);

    /// <summary>A uniform value in −1..1.</summary>
    public float NextSigned() => (float)((Next() >> 11) * (1.0 / (1UL << 53)) * 2.0 - 1.0);

    /// <summary>A uniform value in 0..1.</summary>
    public float NextUnit() => (float)((Next() >> 11) * (1.0 / (1UL << 53)));

    private ulong Next()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>What a state-variable filter passes.</summary>
public enum FilterKind
{
    /// <summary>Passes everything (no filter).</summary>
    None,

    /// <summary>Passes what lies below the cutoff.</summary>
    Lowpass,

    /// <summary>Passes a band around the cutoff.</summary>
    Bandpass,

    /// <summary>Passes what lies above the cutoff.</summary>
    Highpass,
}

/// <summary>A state-variable filter (trapezoidal integration: stable under fast cutoff changes).</summary>
internal struct StateVariableFilter
{
    private readonly float sampleRate;
    private readonly float k;
    private float a1;
    private float a2;
    private float a3;
    private float ic1;
    private float ic2;

    public StateVariableFilter(float sampleRate, float cutoff, float resonance)
    {
        this.sampleRate = sampleRate;
        k = 1f / Math.Max(0.1f, resonance);
        SetCutoff(cutoff);
    }

    public void SetCutoff(float cutoff)
    {
        var fc = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * fc / sampleRate);
        a1 = 1f / (1f + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float input, FilterKind kind)
    {
        var v3 = input - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2f * v1) - ic1;
        ic2 = (2f * v2) - ic2;
        return kind switch
        {
            FilterKind.Lowpass => v2,
            FilterKind.Bandpass => v1,
            FilterKind.Highpass => input - (k * v1) - v2,
            _ => input,
        };
    }
}

/// <summary>An attack-decay-sustain-release envelope over a note held for a while, then released.</summary>
public sealed record Envelope(float Attack = 0.01f, float Decay = 0.1f, float Sustain = 0.8f, float Release = 0.1f)
{
    /// <summary>The level at <paramref name="t"/> seconds after the note began, when it is held for <paramref name="hold"/> seconds.</summary>
    public float Level(float t, float hold)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t < hold)
        {
            return HeldLevel(t);
        }

        var release = Math.Max(Release, 0.001f);
        var after = t - hold;
        return after >= release ? 0f : HeldLevel(hold) * (1f - (after / release));
    }

    private float HeldLevel(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        var d = t - Attack;
        if (d >= Decay)
        {
            return Sustain;
        }

        var left = 1f - (d / Decay);
        return Sustain + ((1f - Sustain) * left * left);
    }
}

/// <summary>Band-limited oscillator shapes (polyBLEP edges for square and saw).</summary>
internal static class Oscillator
{
    public static float Sine(double phase) => MathF.Sin((float)(phase * 2.0 * Math.PI));

    public static float Triangle(double phase)
    {
        var p = (float)phase;
        return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
    }

    public static float Saw(double phase, double increment) => (float)((2.0 * phase) - 1.0 - Blep(phase, increment));

    public static float Square(double phase, double increment)
    {
        var value = phase < 0.5 ? 1.0 : -1.0;
        value += Blep(phase, increment);
        value -= Blep((phase + 0.5) % 1.0, increment);
        return (float)value;
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }
}
