using Wondertrail.Platform.Input;

namespace Wondertrail.Platform.Hosting;

/// <summary>The window the game is shown in (none when headless).</summary>
public interface IWindow : IDisposable
{
    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>The drawable size in pixels.</summary>
    (int Width, int Height) Size { get; }
}

/// <summary>Draws the runtime's scene each frame; installed as a frame system so it draws after LateUpdate.</summary>
public interface IRenderer : IFrameSystem, IDisposable
{
    /// <summary>Saves what was drawn last as a PNG file.</summary>
    void SaveScreenshot(string path);
}

/// <summary>Mirrors the engine's audio sources to a sound device.</summary>
public interface IAudioOutput : IFrameSystem, IDisposable
{
}

/// <summary>Reads input devices into the frame's input state.</summary>
public interface IInputDevice
{
    /// <summary>Called at the start of every frame, before the runtime ticks.</summary>
    void Poll(InputState state);
}

/// <summary>Paces frames and tells how long the last one took.</summary>
public interface IFrameClock
{
    /// <summary>Waits as long as pacing asks and returns the unscaled seconds since the previous frame.</summary>
    float NextFrame();
}

/// <summary>
/// A clock that advances by a fixed step per frame, so runs repeat exactly. It never waits unless
/// <see cref="RealTime"/> is on: then a frame does not begin before the wall clock has caught up with the game time
/// (a headless run waiting on outside work, such as a password check on a worker, must not outrun it).
/// </summary>
public sealed class FixedFrameClock(float step = 1f / 60f) : IFrameClock
{
    private readonly System.Diagnostics.Stopwatch wall = new();
    private double pacedSeconds;
    private bool realTime;

    /// <summary>The seconds each frame lasts.</summary>
    public float Step { get; } = step;

    /// <summary>Paces frames to the wall clock: each frame still lasts <see cref="Step"/>, but no sooner than in real time.</summary>
    public bool RealTime
    {
        get => realTime;
        set
        {
            if (value && !realTime)
            {
                // game time from here on may not run ahead of the wall clock from here on
                pacedSeconds = 0;
                wall.Restart();
            }

            realTime = value;
        }
    }

    /// <inheritdoc />
    public float NextFrame()
    {
        if (realTime)
        {
            var ahead = pacedSeconds - wall.Elapsed.TotalSeconds;
            if (ahead > 0)
            {
                // pacing the loop is this clock's job: the one place a headless frame waits for the wall clock
#pragma warning disable RS0030
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
#pragma warning restore RS0030
            }

            pacedSeconds += Step;
        }

        return Step;
    }
}

/// <summary>Input that nothing writes: headless runs and scenarios set the state directly.</summary>
public sealed class NullInputDevice : IInputDevice
{
    /// <inheritdoc />
    public void Poll(InputState state)
    {
    }
}

/// <summary>A window that is never shown and never asks to close.</summary>
public sealed class NullWindow : IWindow
{
    /// <inheritdoc />
    public bool ShouldClose => false;

    /// <inheritdoc />
    public (int Width, int Height) Size => ReferenceScreen.Pixels;

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
