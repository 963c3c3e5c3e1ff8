namespace Wondertrail.Platform.Devices;

/// <summary>
/// The runtime's cameras and the frame system that keeps their live images fresh: each frame, the newest picture of
/// every playing camera is copied into its image when the drawing device can take pixels (<see cref="IImageUpload"/>).
/// </summary>
public sealed class DeviceCameras : ICameraDevices, IFrameSystem
{
    private readonly ICameraDevices inner;
    private readonly List<ILiveCamera> open = [];
    private readonly Dictionary<ILiveCamera, long> shown = [];

    private DeviceCameras(ICameraDevices inner) => this.inner = inner;

    /// <inheritdoc />
    public IReadOnlyList<CameraDevice> Devices => inner.Devices;

    /// <summary>The cameras behind this service.</summary>
    public ICameraDevices Source => inner;

    /// <summary>
    /// The runtime's cameras; when none were installed, a <see cref="TestPatternCameras"/> with one front-facing
    /// camera. Main thread.
    /// </summary>
    public static ICameraDevices Of(GameRuntime runtime) => runtime.GetService<DeviceCameras>() ?? Install(runtime, new TestPatternCameras());

    /// <summary>Installs <paramref name="cameras"/> as the runtime's cameras.</summary>
    public static DeviceCameras Install(GameRuntime runtime, ICameraDevices cameras)
    {
        var hub = new DeviceCameras(cameras);
        runtime.SetService(hub);
        runtime.AddSystem(hub);
        return hub;
    }

    /// <summary>
    /// Installs the machine's cameras: Video4Linux devices through ffmpeg when both exist, else no camera at all
    /// (scenes that want one take their no-camera path), with one warning saying why.
    /// </summary>
    public static DeviceCameras InstallSystem(GameRuntime runtime, string? path = null)
    {
        if (ExecutableLookup.Find("ffmpeg", path) is not { } ffmpeg)
        {
            runtime.Log.Warning("ffmpeg is not installed: the game sees no camera");
            return Install(runtime, new TestPatternCameras(Array.Empty<CameraDevice>()));
        }

        var v4l = new V4l2Cameras(ffmpeg, runtime.Log);
        if (v4l.Devices.Count == 0)
        {
            runtime.Log.Warning("no camera found");
            return Install(runtime, new TestPatternCameras(Array.Empty<CameraDevice>()));
        }

        return Install(runtime, v4l);
    }

    /// <inheritdoc />
    public ILiveCamera Open(CameraDevice device, int requestedWidth, int requestedHeight)
    {
        var feed = inner.Open(device, requestedWidth, requestedHeight);
        open.Add(feed);
        return feed;
    }

    /// <inheritdoc />
    public void OnSceneLoaded(GameRuntime runtime)
    {
        // a camera belongs to the scene that opened it
        foreach (var feed in open)
        {
            feed.Dispose();
        }

        open.Clear();
        shown.Clear();
    }

    /// <inheritdoc />
    public void OnDraw(GameRuntime runtime)
    {
        if (open.Count == 0 || runtime.GetService<Rendering.Graphics>() is not { Device: IImageUpload upload } graphics)
        {
            return;
        }

        foreach (var feed in open)
        {
            if (!feed.IsPlaying)
            {
                continue;
            }

            if (feed is TestPatternFeed pattern)
            {
                pattern.Render((float)runtime.Time.UnscaledTime);
            }

            if (feed.LatestFrame is not { } pixels || shown.GetValueOrDefault(feed, -1) == feed.FrameNumber)
            {
                continue;
            }

            if (feed.Image.Native is null)
            {
                graphics.Device.Create(feed.Image, false);
            }

            upload.Upload(feed.Image, pixels);
            shown[feed] = feed.FrameNumber;
        }
    }
}
