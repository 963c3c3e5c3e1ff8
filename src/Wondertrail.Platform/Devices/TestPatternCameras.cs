using Wondertrail.Platform.Rendering;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// Cameras that show a test pattern of our own: colour bars with a bright band sweeping down them, so a moving
/// picture shows the feed is live. Used headless, in tests, and on machines without a camera. By default there
/// is one front-facing camera; tests list their own.
/// </summary>
public sealed class TestPatternCameras : ICameraDevices
{
    /// <summary>One front-facing "Test pattern camera".</summary>
    public TestPatternCameras()
        : this(new CameraDevice("Test pattern camera", true))
    {
    }

    /// <summary>The cameras given.</summary>
    public TestPatternCameras(params CameraDevice[] devices) => Devices = devices;

    /// <inheritdoc />
    public IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>Every live image opened, oldest first.</summary>
    public List<TestPatternFeed> Opened { get; } = [];

    /// <summary>Width and height every feed delivers; null delivers the requested size.</summary>
    public (int Width, int Height)? FeedSize { get; set; } = (640, 480);

    /// <summary>Whether new feeds report their picture as mirrored vertically.</summary>
    public bool Mirrored { get; set; }

    /// <summary>The rotation new feeds report, in degrees.</summary>
    public int RotationAngle { get; set; }

    /// <inheritdoc />
    public ILiveCamera Open(CameraDevice device, int requestedWidth, int requestedHeight)
    {
        var (w, h) = FeedSize ?? (Math.Max(1, requestedWidth), Math.Max(1, requestedHeight));
        var feed = new TestPatternFeed(device, w, h) { VideoVerticallyMirrored = Mirrored, VideoRotationAngle = RotationAngle };
        Opened.Add(feed);
        return feed;
    }
}

/// <summary>A test-pattern picture (see <see cref="TestPatternCameras"/>).</summary>
public sealed class TestPatternFeed : ILiveCamera
{
    private static readonly byte[][] Bars =
    [
        [235, 235, 235], [235, 235, 16], [16, 235, 235], [16, 235, 16], [235, 16, 235], [235, 16, 16], [16, 16, 235],
    ];

    private byte[]? frame;

    /// <summary>A feed of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public TestPatternFeed(CameraDevice device, int width, int height)
    {
        Device = device;
        Width = width;
        Height = height;
        Image = new RenderImage(width, height);
    }

    /// <inheritdoc />
    public CameraDevice Device { get; }

    /// <inheritdoc />
    public int Width { get; }

    /// <inheritdoc />
    public int Height { get; }

    /// <inheritdoc />
    public bool VideoVerticallyMirrored { get; set; }

    /// <inheritdoc />
    public int VideoRotationAngle { get; set; }

    /// <inheritdoc />
    public bool IsPlaying { get; private set; }

    /// <inheritdoc />
    public RenderImage Image { get; }

    /// <inheritdoc />
    public long FrameNumber { get; private set; }

    /// <inheritdoc />
    public byte[]? LatestFrame => frame;

    /// <inheritdoc />
    public void Play() => IsPlaying = true;

    /// <inheritdoc />
    public void Stop() => IsPlaying = false;

    /// <summary>Draws the pattern for <paramref name="seconds"/> of running time into <see cref="LatestFrame"/>.</summary>
    public void Render(float seconds)
    {
        frame ??= new byte[Width * Height * 4];
        // the bright band starts a tenth of the way down and takes twenty seconds to go round
        var band = (int)((0.1f + (seconds * 0.05f)) % 1f * Height);
        for (var y = 0; y < Height; y++)
        {
            var lift = Math.Abs(y - band) < Height / 24 ? 60 : 0;
            var row = y * Width * 4;
            for (var x = 0; x < Width; x++)
            {
                var bar = Bars[x * Bars.Length / Width];
                var i = row + (x * 4);
                frame[i] = (byte)Math.Min(255, bar[0] + lift);
                frame[i + 1] = (byte)Math.Min(255, bar[1] + lift);
                frame[i + 2] = (byte)Math.Min(255, bar[2] + lift);
                frame[i + 3] = 255;
            }
        }

        FrameNumber++;
    }

    /// <inheritdoc />
    public void Dispose() => Stop();
}
