using Raylib_cs;
using Wondertrail.Platform.Hosting;

namespace Wondertrail.Desktop;

/// <summary>The game's window: resizable, optionally full screen, with an OpenGL context.</summary>
internal sealed class RaylibWindow : IWindow
{
    /// <summary>
    /// Opens the window. Multisampling is asked for only where <paramref name="lastRenderer"/> says the computer drew
    /// with a graphics driver last time; otherwise the window opens plain and, finding a graphics driver, opens again
    /// with it. The window library keeps the multisampling wish for the rest of the process once asked, so a window
    /// opened with it cannot be opened again without: asking first and finding the software renderer would keep four
    /// samples a pixel drawn on the processor for the whole start.
    /// </summary>
    public RaylibWindow(DesktopOptions options, LastRenderer lastRenderer = LastRenderer.Unknown)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Fullscreen)
        {
            flags |= ConfigFlags.FullscreenMode;
        }

        var antialias = options.Antialias && lastRenderer == LastRenderer.GraphicsDriver;
        Open(options, antialias ? flags | ConfigFlags.Msaa4xHint : flags);
        DrawsOnProcessor = GlNative.IsSoftware(GlNative.Renderer());
        if (options.Antialias && !antialias && !DrawsOnProcessor)
        {
            Reopened = true;
            Raylib.CloseWindow();
            Open(options, flags | ConfigFlags.Msaa4xHint);
        }

        Samples = Math.Max(1, GlNative.Samples());
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFrameRate);
    }

    /// <summary>What drew the pictures at the last start, as the window remembers it.</summary>
    public enum LastRenderer
    {
        /// <summary>Not known (the first start).</summary>
        Unknown,

        /// <summary>A graphics driver.</summary>
        GraphicsDriver,

        /// <summary>The software renderer, on the processor.</summary>
        Processor,
    }

    /// <summary>True when the window's renderer draws on the processor (software OpenGL).</summary>
    public bool DrawsOnProcessor { get; }

    /// <summary>True when the window was opened a second time, with multisampling, on finding a graphics driver.</summary>
    public bool Reopened { get; }

    /// <summary>Samples per pixel of the window's pictures (1 without multisampling).</summary>
    public int Samples { get; }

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
