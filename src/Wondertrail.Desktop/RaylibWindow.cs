using Raylib_cs;
using Wondertrail.Platform.Hosting;

namespace Wondertrail.Desktop;

/// <summary>The game's window: resizable, optionally full screen, with an OpenGL context.</summary>
internal sealed class RaylibWindow : IWindow
{
    /// <summary>
    /// Opens the window; <paramref name="expectProcessor"/> (the renderer drew on the processor last time) opens it
    /// without multisampling at once instead of finding that out after opening it with.
    /// </summary>
    public RaylibWindow(DesktopOptions options, bool expectProcessor = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        var antialias = options.Antialias && !expectProcessor;
        if (antialias)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.Fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }

        Open(options, flags);
        DrawsOnProcessor = GlNative.IsSoftware(GlNative.Renderer());
        if (antialias && DrawsOnProcessor)
        {
            Reopened = true;
            // multisampling on the processor would cost more than the whole scene
            Raylib.CloseWindow();
            Open(options, flags & ~ConfigFlags.Msaa4xHint);
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFrameRate);
    }

    /// <summary>True when the window's renderer draws on the processor (software OpenGL).</summary>
    public bool DrawsOnProcessor { get; }

    /// <summary>True when the window was opened a second time, without multisampling, on finding the software renderer.</summary>
    public bool Reopened { get; }

    public bool ShouldClose => Raylib.WindowShouldClose();

    private static void Open(DesktopOptions options, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (is there a display? try xvfb-run)");
        }
    }

    public (int Width, int Height) Size => (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public void Dispose() => Raylib.CloseWindow();
}

/// <summary>Frame times from the window's clock; pacing to the target frame rate happens when a frame is shown.</summary>
internal sealed class RaylibClock : IFrameClock
{
    private bool first = true;

    public float NextFrame()
    {
        if (first)
        {
            first = false;
            return 1f / 60f;
        }

        // a stall (window dragged, debugger) must not turn into a huge step
        return Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
    }
}
