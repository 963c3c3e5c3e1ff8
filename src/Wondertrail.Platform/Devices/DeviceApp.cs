namespace Wondertrail.Platform.Devices;

/// <summary>How long the screen may stay on without input.</summary>
public enum SleepTimeout
{
    /// <summary>The system's own setting.</summary>
    SystemSetting,

    /// <summary>The screen never sleeps while the game runs.</summary>
    NeverSleep,
}

/// <summary>How long a toast stays up.</summary>
public enum ToastLength
{
    /// <summary>About two seconds.</summary>
    Short,

    /// <summary>About three and a half seconds.</summary>
    Long,

    /// <summary>
    /// Ten seconds, for what the player must be able to read (a save set aside, a folder that cannot be written);
    /// notices that arrive while one shows are added below it rather than replacing it.
    /// </summary>
    Notice,
}

/// <summary>The game's window as device code sees it: work on its interface thread and short notices over the picture.</summary>
public interface IAppWindow
{
    /// <summary>Runs <paramref name="action"/> on the window's interface thread (the engine's main thread, at the start of the next frame).</summary>
    void RunOnUiThread(Action action);

    /// <summary>Shows <paramref name="message"/> over the picture for a while; a newer toast replaces an older one. Interface thread.</summary>
    void ShowToast(string message, ToastLength length);
}

/// <summary>
/// The application's device settings: target frame rate, screen sleep, quitting, and the current window. One per
/// runtime (<see cref="Of"/>); main thread. A host that can honour the frame rate or the sleep setting reads them
/// each frame.
/// </summary>
public sealed class DeviceApp
{
    private readonly GameRuntime runtime;

    private DeviceApp(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Frames a second the game asks for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Whether the screen may sleep.</summary>
    public SleepTimeout SleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>The game's window, or null when there is none to show anything in.</summary>
    public IAppWindow? CurrentWindow => runtime.GetService<IAppWindow>();

    /// <summary>The runtime's device settings; on first use a <see cref="ToastOverlay"/> becomes the window unless one was installed.</summary>
    public static DeviceApp Of(GameRuntime runtime)
    {
        if (runtime.GetService<DeviceApp>() is { } app)
        {
            return app;
        }

        app = new DeviceApp(runtime);
        runtime.SetService(app);
        if (runtime.GetService<IAppWindow>() is null)
        {
            var overlay = new ToastOverlay(runtime);
            runtime.SetService<IAppWindow>(overlay);
            runtime.AddSystem(overlay);
        }

        return app;
    }

    /// <summary>Asks the game to close after the current frame.</summary>
    public void Quit() => runtime.Quit();
}
