namespace Wondertrail.Platform.Devices;

/// <summary>
/// What every playback shares: a clock that moves only through <see cref="Advance"/>, pause and resume, and the
/// finished state. Subclasses say how long the video is and what it shows at a time.
/// </summary>
public abstract class VideoPlayback : IVideoPlayback
{
    private bool paused;

    /// <inheritdoc />
    public double Time { get; private set; }

    /// <inheritdoc />
    public abstract double Length { get; }

    /// <inheritdoc />
    public bool IsPlaying => !paused && !IsFinished;

    /// <inheritdoc />
    public bool IsFinished { get; private set; }

    /// <inheritdoc />
    public virtual VideoFrame? Picture => null;

    /// <inheritdoc />
    public virtual string Caption => string.Empty;

    /// <summary>A playback that is over before it began: the video could not be played.</summary>
    public static IVideoPlayback Failed() => new FixedLengthPlayback(0);

    /// <inheritdoc />
    public void Advance(double seconds)
    {
        if (!IsPlaying)
        {
            return;
        }

        Time += Math.Max(0, seconds);
        if (!double.IsNaN(Length) && Time >= Length)
        {
            Time = Length;
        }

        OnAdvanced();
        if (ReachedEnd())
        {
            Finish();
        }
    }

    /// <inheritdoc />
    public void Pause() => paused = true;

    /// <inheritdoc />
    public void Resume() => paused = false;

    /// <summary>Ends the video now (it stays finished).</summary>
    public void Finish()
    {
        if (!IsFinished)
        {
            IsFinished = true;
            OnFinished();
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Finish();
        GC.SuppressFinalize(this);
    }

    /// <summary>Called after the clock moved.</summary>
    protected virtual void OnAdvanced()
    {
    }

    /// <summary>True once the video is over; by default when the clock reached a known length.</summary>
    protected virtual bool ReachedEnd() => !double.IsNaN(Length) && Time >= Length;

    /// <summary>Called once when the video finishes, stops or is disposed: release decoders here.</summary>
    protected virtual void OnFinished()
    {
    }
}

/// <summary>A video that shows nothing and lasts a fixed time: how a device without a decoder plays one.</summary>
public sealed class FixedLengthPlayback(double length) : VideoPlayback
{
    /// <inheritdoc />
    public override double Length { get; } = length;

    /// <inheritdoc />
    protected override bool ReachedEnd() => Time >= Length;
}
