using Wondertrail.Platform;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Desktop;

/// <summary>
/// The game in a window: Raylib draws, plays sound and reads the keyboard, mouse and gamepad. The frame loop is the
/// headless one (<see cref="GameHost.RunFrame"/>) with a real clock paced to a target frame rate.
/// </summary>
public sealed class DesktopGameHost : GameHost
{
    private readonly VirtualControls controls = new();
    private RaylibRenderer? renderer;
    private RaylibInput? input;
    private MouseButtonEvents? mouseButtons;
    private bool deviceInput = true;
    private Task<UiPainter.PreparedFont>? mainFont;

    /// <summary>The preference remembering that the window's renderer drew on the processor.</summary>
    internal const string DrewOnProcessorKey = "windowDrewOnProcessor";

    /// <summary>A host with window options; nothing opens until <see cref="GameHost.Start"/>.</summary>
    public DesktopGameHost(HostOptions options, DesktopOptions? desktop = null)
        : base(options) => Desktop = desktop ?? new DesktopOptions();

    /// <summary>How the window opens.</summary>
    public DesktopOptions Desktop { get; }

    /// <summary>The on-screen joystick and jump button.</summary>
    public VirtualControls Controls => controls;

    /// <summary>
    /// False stops reading the keyboard, mouse and gamepad, so a script (a scenario played in the window) owns the
    /// input state. True by default.
    /// </summary>
    public bool DeviceInput
    {
        get => input?.Enabled ?? deviceInput;
        set
        {
            deviceInput = value;
            if (input is not null)
            {
                input.Enabled = value;
            }
        }
    }

    /// <summary>Shapes the last camera drew after culling (benchmarks read it).</summary>
    public int ShapesDrawn => renderer?.DrawnMeshes ?? 0;

    /// <summary>Full-screen passes drawn so far (benchmarks read it).</summary>
    public int PassesDrawn => renderer?.PassesDrawn ?? 0;

    /// <summary>The stage times of the frames drawn, with <see cref="DesktopOptions.MeasureStages"/> set; else null.</summary>
    public FrameStages? Stages => renderer?.Stages;

    /// <summary>
    /// Opens the window, loads the start scene (or <paramref name="scene"/>) and runs until the window closes, the
    /// game quits or the frame limit is reached; then saves the screenshot asked for. Returns the exit code.
    /// </summary>
    public static int Run(HostOptions options, DesktopOptions desktop, SceneCatalog? catalog = null, string? scene = null)
    {
        using var host = new DesktopGameHost(options, desktop);
        var runtime = host.Start(catalog);
        if (scene is not null && !runtime.LoadSceneNow(scene))
        {
            return 2;
        }

        host.Run();
        if (desktop.ScreenshotPath is { } path)
        {
            host.Renderer?.SaveScreenshot(path);
        }

        return 0;
    }

    /// <inheritdoc />
    protected override IWindow CreateWindow()
    {
        // the font's letters are found, rasterised and packed on a worker while the window opens; started any
        // earlier, the worker slowed the making of the runtime more than it gained
        mainFont = UiPainter.PrepareMainFont();
        // multisampling is asked for only where a graphics driver drew last time: the window library cannot take
        // the wish back, so asking on a software renderer would draw four samples a pixel on the processor for the
        // whole start (about three times the frame). A computer that has gained a graphics driver finds it when the
        // window opens and opens it again with multisampling; one that has lost its driver keeps the samples this
        // once and opens plain from the next start on.
        var known = Runtime.Prefs.GetInt(DrewOnProcessorKey, -1);
        var last = known switch
        {
            1 => RaylibWindow.LastRenderer.Processor,
            0 => RaylibWindow.LastRenderer.GraphicsDriver,
            _ => RaylibWindow.LastRenderer.Unknown,
        };
        var window = new RaylibWindow(Desktop, last);
        if (window.Reopened)
        {
            Runtime.Log.Info("The window opened again with multisampling: a graphics driver draws the pictures");
        }

        if (window.DrawsOnProcessor && window.Samples > 1)
        {
            Runtime.Log.Warning($"The pictures are drawn on the processor with {window.Samples} samples a pixel this time (a graphics driver drew them at the last start); the next start opens the window without");
        }

        Runtime.Log.Info($"The window draws {window.Samples} sample(s) a pixel, {(window.DrawsOnProcessor ? "on the processor" : "with a graphics driver")}");
        if (known != (window.DrawsOnProcessor ? 1 : 0))
        {
            Runtime.Prefs.SetInt(DrewOnProcessorKey, window.DrawsOnProcessor ? 1 : 0);
        }

        return window;
    }

    /// <inheritdoc />
    protected override IRenderer? CreateRenderer()
    {
        renderer = new RaylibRenderer(Runtime, controls, Desktop.VirtualControls, !Desktop.HideInterface, Mark, mainFont);
        if (Desktop.MeasureStages && GlNative.CanFinish)
        {
            renderer.Stages = new FrameStages();
        }
        if (input is not null)
        {
            input.ScreenshotRequested = path => renderer.SaveScreenshot(Path.Combine(Runtime.Data.Path, path));
        }

        return renderer;
    }

    /// <inheritdoc />
    protected override IAudioOutput? CreateAudio() => Desktop.Mute ? null : RaylibAudioOutput.Open(Runtime);

    /// <inheritdoc />
    protected override IInputDevice CreateInput()
    {
        input = new RaylibInput(controls, Runtime.Log, Desktop.KeyEvents) { Enabled = deviceInput };
        if (Desktop.MouseButtonEvents)
        {
            mouseButtons = MouseButtonEvents.Install(input.Left, Runtime.Log);
        }
        else
        {
            MouseButtonEvents.Unheard(Runtime.Log, "switched off");
        }

        return input;
    }

    /// <inheritdoc />
    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // the hook lives on the window: off before the window closes
            mouseButtons?.Dispose();
            mouseButtons = null;
            // letters made for a window that never opened
            if (renderer is null && mainFont is { IsCompletedSuccessfully: true })
            {
                mainFont.Result.Atlas?.Dispose();
            }
        }

        base.Dispose(disposing);
    }

    /// <inheritdoc />
    protected override IFrameClock CreateClock() => new RaylibClock();
}
