using Wondertrail.Platform.Rendering;

namespace Wondertrail.Platform.Devices;

/// <summary>A camera of the device; a camera that faces the user (a laptop's webcam, a phone's selfie camera) is front-facing.</summary>
/// <param name="Name">The device's name, as the system reports it.</param>
/// <param name="IsFrontFacing">True when it faces the user.</param>
public sealed record CameraDevice(string Name, bool IsFrontFacing);

/// <summary>The device's cameras (<see cref="DeviceCameras.Of"/>). Main thread.</summary>
public interface ICameraDevices
{
    /// <summary>The cameras, in the system's order.</summary>
    IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>
    /// A live image of <paramref name="device"/> asking for <paramref name="requestedWidth"/> ×
    /// <paramref name="requestedHeight"/> pixels (the camera may deliver another size); it shows nothing until
    /// <see cref="ILiveCamera.Play"/>.
    /// </summary>
    ILiveCamera Open(CameraDevice device, int requestedWidth, int requestedHeight);
}

/// <summary>
/// A camera's picture as a texture that changes by itself. <see cref="Image"/> can be shown on a raw image; a drawing
/// back-end copies <see cref="LatestFrame"/> into it each frame. Main thread, except where noted.
/// </summary>
public interface ILiveCamera : IDisposable
{
    /// <summary>The camera it shows.</summary>
    CameraDevice Device { get; }

    /// <summary>Width of the picture in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the picture in pixels.</summary>
    int Height { get; }

    /// <summary>True when the picture arrives upside down and must be flipped vertically to be seen right.</summary>
    bool VideoVerticallyMirrored { get; }

    /// <summary>Degrees (clockwise, as the camera reports) by which the picture must be turned to stand upright.</summary>
    int VideoRotationAngle { get; }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>.</summary>
    bool IsPlaying { get; }

    /// <summary>The texture the picture is shown through (<see cref="Width"/> × <see cref="Height"/>).</summary>
    RenderImage Image { get; }

    /// <summary>Counts the pictures delivered so far; it changes when <see cref="LatestFrame"/> holds a new one.</summary>
    long FrameNumber { get; }

    /// <summary>The newest picture as rows of RGBA bytes from the top, or null before the first.</summary>
    byte[]? LatestFrame { get; }

    /// <summary>Starts the camera.</summary>
    void Play();

    /// <summary>Stops the camera.</summary>
    void Stop();
}

/// <summary>A drawing device that can copy pixels into an image's storage (for live camera pictures).</summary>
public interface IImageUpload
{
    /// <summary>Replaces the pixels of <paramref name="image"/> with <paramref name="rgba"/> (rows from the top, 4 bytes a pixel).</summary>
    void Upload(RenderImage image, byte[] rgba);
}
