using Wondertrail.Platform;
namespace Wondertrail.Desktop;

/// <summary>How the window back-end opens its window.</summary>
public sealed class DesktopOptions
{
    /// <summary>Window width in pixels.</summary>
    public int Width { get; set; } = ReferenceScreen.Width;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = ReferenceScreen.Height;

    /// <summary>Open full screen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Frames per second the loop is paced to; 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Save a picture of the last frame here when the run ends (with <see cref="Wondertrail.Platform.Hosting.HostOptions.Frames"/>).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// Smooth edges with 4× multisampling. Software OpenGL pays for it on every pixel of every pass, so where the
    /// renderer turns out to draw on the processor the window is opened again without it.
    /// </summary>
    public bool Antialias { get; set; } = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is not ("1" or "true");

    /// <summary>Time the stages of drawing each frame (<see cref="DesktopGameHost.Stages"/>), for the frame benchmark.</summary>
    public bool MeasureStages { get; set; }

    /// <summary>Window title.</summary>
    public string Title { get; set; } = "Wondertrail";

    /// <summary>Open no sound device even if one exists.</summary>
    public bool Mute { get; set; }

    /// <summary>Draw no interface at all (only the cameras' pictures).</summary>
    public bool HideInterface { get; set; }

    /// <summary>Draw the on-screen joystick and jump button.</summary>
    public bool VirtualControls { get; set; } = true;

    /// <summary>
    /// Hear each press and release of the left mouse button as it happens (<see cref="Desktop.MouseButtonEvents"/>),
    /// so a click quicker than a frame counts. WONDERTRAIL_MOUSE_EVENTS=off reads the button once a frame instead.
    /// </summary>
    public bool MouseButtonEvents { get; set; } = Environment.GetEnvironmentVariable("WONDERTRAIL_MOUSE_EVENTS") is not "off";

    /// <summary>
    /// Take the keys from the window library's queue of keys pressed since the last frame, so a key tapped quicker
    /// than a frame counts. WONDERTRAIL_KEY_EVENTS=off reads the keys once a frame instead.
    /// </summary>
    public bool KeyEvents { get; set; } = Environment.GetEnvironmentVariable("WONDERTRAIL_KEY_EVENTS") is not "off";
}
