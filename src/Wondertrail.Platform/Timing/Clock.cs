namespace Wondertrail.Platform.Timing;

/// <summary>
/// The frame clock. Scaled time (<see cref="DeltaTime"/>, <see cref="Time"/>) follows <see cref="TimeScale"/>;
/// unscaled time runs beside it. The scale belongs to the runtime, not to a scene, so it survives scene loads.
/// Read on the main thread.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Length of one fixed step in seconds of scaled time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The largest scaled time one frame may feed to fixed steps, so a stall does not snowball.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since the previous frame (the fixed step while fixed updates run).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since the previous frame, ignoring the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Frames begun since the runtime started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The global game-time scale: 1 is normal speed, 0 stops scaled time, fixed steps and scaled waits.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), "the time scale is zero or more") : value;
    }

    /// <summary>True while the engine is running fixed updates and physics.</summary>
    public bool InFixedStep { get; internal set; }

    internal float Accumulator { get; set; }

    /// <summary>Starts a new frame of <paramref name="unscaledSeconds"/>.</summary>
    internal void BeginFrame(float unscaledSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        DeltaTime = unscaledSeconds * timeScale;
        Time += DeltaTime;
        Accumulator += Math.Min(DeltaTime, MaximumDeltaTime);
    }
}
