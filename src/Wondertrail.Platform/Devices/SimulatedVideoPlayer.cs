namespace Wondertrail.Platform.Devices;

/// <summary>
/// The headless decoder: picture videos play exactly as on the desktop (their length, pictures and captions), and
/// every other video lasts <see cref="SimulatedLength"/> seconds without pictures, so scripts see the same
/// start, end and controls in tests as in the window. Main thread.
/// </summary>
public sealed class SimulatedVideoPlayer(GameRuntime runtime) : IVideoPlayer
{
    /// <summary>Seconds a web address or video file lasts here.</summary>
    public double SimulatedLength { get; set; } = 4;

    /// <inheritdoc />
    public IVideoPlayback Play(string address)
    {
        if (!VideoSource.TryResolve(address, runtime.Content, out var source, out var problem))
        {
            runtime.Log.Warning($"The video could not be played: {problem}");
            return VideoPlayback.Failed();
        }

        return source.Kind == VideoSourceKind.Pictures
            ? PictureVideo.Open(runtime, source.Location)
            : new FixedLengthPlayback(SimulatedLength);
    }
}
