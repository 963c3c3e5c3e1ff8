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

/// <summary>A clock that advances by a fixed step per frame and never waits.</summary>
public sealed class FixedFrameClock(float step = 1f / 60f) : IFrameClock
{
    /// <summary>The seconds each frame lasts.</summary>
    public float Step { get; } = step;

    /// <inheritdoc />
    // time advances by a fixed step per frame, not by the wall clock, so runs repeat exactly.
    public float NextFrame() => Step;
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
    public (int Width, int Height) Size => (1280, 720);

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
