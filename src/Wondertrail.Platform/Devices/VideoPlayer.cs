using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Devices;

/// <summary>Where a video player's pictures go.</summary>
public enum VideoRenderMode
{
    /// <summary>Over the whole view of the camera it sits on, in front of the scene (the UI stays on top).</summary>
    CameraNearPlane,

    /// <summary>Behind the scene, as the camera's background.</summary>
    CameraFarPlane,
}

/// <summary>
/// Plays a video on the camera of its object. Set <see cref="Url"/> and call <see cref="Play"/> (or set
/// <see cref="PlayOnAwake"/>); the video advances with unscaled time, so it plays on while game time is frozen,
/// and <see cref="LoopPointReached"/> fires on the main thread when it ends (a looping video then starts again).
/// The window back-end draws <see cref="Picture"/> over the camera's view for <see cref="VideoRenderMode.CameraNearPlane"/>,
/// uploading its pixels when <see cref="VideoFrame.Version"/> changes and keeping its texture in <see cref="Texture"/>.
/// Decoding goes to the runtime's <see cref="IVideoPlayer"/> service (a <see cref="SimulatedVideoPlayer"/> when none is set).
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private IVideoPlayback? playback;
    private RenderImage? texture;
    private IGraphicsDevice? textureDevice;
    private int uploadedVersion = -1;
    private bool endRaised;

    /// <summary>Starts playing as soon as the component wakes.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Where the pictures go.</summary>
    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.CameraNearPlane;

    /// <summary>The address to play (see <see cref="IVideoPlayer.Play"/>).</summary>
    public string Url { get; set; } = string.Empty;

    /// <summary>Starts the video again when it ends.</summary>
    public bool IsLooping { get; set; }

    /// <summary>True while the video plays (not paused, not ended).</summary>
    public bool IsPlaying => playback?.IsPlaying == true;

    /// <summary>Seconds played.</summary>
    public double Time => playback?.Time ?? 0;

    /// <summary>The current picture, or null while there is none.</summary>
    public VideoFrame? Picture => playback?.Picture;

    /// <summary>The current caption ("" without one).</summary>
    public string Caption => playback?.Caption ?? string.Empty;

    /// <summary>A texture the size of <see cref="Picture"/> for the drawing back-end to fill; null while there is no picture.</summary>
    public RenderImage? Texture
    {
        get
        {
            if (Picture is not { } p)
            {
                return null;
            }

            if (texture is null || texture.Width != p.Width || texture.Height != p.Height)
            {
                texture = new RenderImage(p.Width, p.Height);
            }

            return texture;
        }
    }

    /// <summary>
    /// Brings <see cref="Texture"/> up to date with <see cref="Picture"/> on a drawing device that takes pixels (its
    /// storage is created on first use and the pixels copied only when the picture changed) and returns it; null
    /// while there is no picture or the device cannot take pixels. Called by the drawing back-end, main thread.
    /// </summary>
    public RenderImage? PresentPicture(IGraphicsDevice device)
    {
        if (Picture is not { } picture || device is not IImageUpload upload)
        {
            return null;
        }

        var previous = texture;
        var image = Texture!;
        if (previous is not null && previous != image)
        {
            ReleaseTexture(previous);
        }

        if (image.Native is null)
        {
            device.Create(image, false);
            textureDevice = device;
            uploadedVersion = -1;
        }

        if (picture.Version != uploadedVersion)
        {
            upload.Upload(image, picture.Pixels);
            uploadedVersion = picture.Version;
        }

        return image;
    }

    /// <summary>Raised once when the video reaches its end (or could not be played), on the main thread.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Starts the video from its beginning, or lets a paused one go on.</summary>
    public void Play()
    {
        if (playback is { IsFinished: false })
        {
            playback.Resume();
            return;
        }

        playback?.Dispose();
        endRaised = false;
        playback = Decoder().Play(Url);
    }

    /// <summary>Holds the video.</summary>
    public void Pause() => playback?.Pause();

    /// <summary>Ends the video without raising <see cref="LoopPointReached"/>.</summary>
    public void Stop()
    {
        playback?.Dispose();
        playback = null;
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (PlayOnAwake && Url.Length > 0)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (playback is null || endRaised)
        {
            return;
        }

        playback.Advance(Runtime.Time.UnscaledDeltaTime);
        if (!playback.IsFinished)
        {
            return;
        }

        endRaised = true;
        var ended = playback;
        LoopPointReached?.Invoke(this);
        if (IsLooping && playback == ended && !IsDestroyed)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        Stop();
        if (texture is not null)
        {
            ReleaseTexture(texture);
            texture = null;
        }
    }

    private void ReleaseTexture(RenderImage image)
    {
        if (image.Native is not null)
        {
            textureDevice?.Destroy(image);
            image.Native = null;
        }
    }

    private IVideoPlayer Decoder()
    {
        if (Runtime.GetService<IVideoPlayer>() is { } decoder)
        {
            return decoder;
        }

        var simulated = new SimulatedVideoPlayer(Runtime);
        Runtime.SetService<IVideoPlayer>(simulated);
        return simulated;
    }
}
