namespace Wondertrail.Platform.Hosting;

/// <summary>
/// A host without a window, sound device or real clock: every frame lasts the same fixed time, input comes only
/// from whoever writes <see cref="GameRuntime.Input"/>, and nothing is drawn. Tests and scripted runs use it.
/// Frames run as fast as they can, or paced to the wall clock while <see cref="GameHost.RealTime"/> is on.
/// </summary>
public class HeadlessGameHost(HostOptions options, float frameSeconds = 1f / 60f) : GameHost(options)
{
    private readonly FixedFrameClock clock = new(frameSeconds) { RealTime = options.RealTime };

    /// <inheritdoc />
    public override bool RealTime
    {
        get => clock.RealTime;
        set => clock.RealTime = value;
    }

    /// <inheritdoc />
    protected override IWindow CreateWindow() => new NullWindow();

    /// <inheritdoc />
    protected override IRenderer? CreateRenderer() => null;

    /// <inheritdoc />
    protected override IAudioOutput? CreateAudio() => null;

    /// <inheritdoc />
    protected override IInputDevice CreateInput() => new NullInputDevice();

    /// <inheritdoc />
    protected override IFrameClock CreateClock() => clock;
}
