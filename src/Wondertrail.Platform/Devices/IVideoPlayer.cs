namespace Wondertrail.Platform.Devices;

/// <summary>
/// The device's video decoder: opens a video for a <see cref="VideoPlayer"/> component. Every host has one (the
/// runtime falls back to <see cref="SimulatedVideoPlayer"/>); the windowed game decodes through ffmpeg. Main thread.
/// </summary>
public interface IVideoPlayer
{
    /// <summary>
    /// Starts playing <paramref name="address"/>: an http or https address, or a video in the content folder's
    /// videos/ (a picture video "Motion" described by videos/Motion.yaml, or a video file such as "clip.mp4").
    /// A video that cannot be played comes back already finished, after one warning in the log.
    /// </summary>
    IVideoPlayback Play(string address);
}

/// <summary>
/// One video being played. Time moves only through <see cref="Advance"/>, which its component calls once a frame with
/// unscaled time, so a video plays on while game time is frozen. Main thread; decoders may fill frames on a worker.
/// </summary>
public interface IVideoPlayback : IDisposable
{
    /// <summary>Seconds of video played.</summary>
    double Time { get; }

    /// <summary>The video's length in seconds; <see cref="double.NaN"/> while unknown.</summary>
    double Length { get; }

    /// <summary>True while time advances (not paused, not finished, not stopped).</summary>
    bool IsPlaying { get; }

    /// <summary>True once the end was reached, the video could not be played, or it was stopped.</summary>
    bool IsFinished { get; }

    /// <summary>The picture for the current time, or null where nothing is decoded (a simulated video).</summary>
    VideoFrame? Picture { get; }

    /// <summary>The caption for the current time ("" without one).</summary>
    string Caption { get; }

    /// <summary>Moves the video on by <paramref name="seconds"/>; does nothing while paused or finished.</summary>
    void Advance(double seconds);

    /// <summary>Holds the video at its current time.</summary>
    void Pause();

    /// <summary>Lets a paused video go on.</summary>
    void Resume();
}

/// <summary>
/// One decoded picture: RGBA bytes, rows from the top. <see cref="Version"/> grows whenever the bytes change, so a
/// drawing back-end uploads the texture only when it must.
/// </summary>
public sealed class VideoFrame(int width, int height)
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; } = width;

    /// <summary>Height in pixels.</summary>
    public int Height { get; } = height;

    /// <summary>Width × height × 4 bytes: red, green, blue, alpha.</summary>
    public byte[] Pixels { get; } = new byte[width * height * 4];

    /// <summary>Counts the changes of <see cref="Pixels"/>.</summary>
    public int Version { get; internal set; }
}
