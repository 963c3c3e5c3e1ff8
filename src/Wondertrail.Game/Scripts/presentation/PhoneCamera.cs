using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Shows the live picture of the front camera on a full-screen image, upright and with the right proportions.
/// Without a usable front camera the image keeps its default picture; an image that has none draws nothing then
/// (a bare image would veil the pet behind it), and the optional no-camera note is shown.
/// </summary>
public class PhoneCamera : Behaviour
{
    /// <summary>A front camera is running.</summary>
    public bool camAvailable;

    /// <summary>The front camera's live picture.</summary>
    public ILiveCamera? frontCam;

    /// <summary>The image's picture before the camera took over.</summary>
    public RenderImage? defaultBackground;

    /// <summary>The full-screen image that shows the feed.</summary>
    public RawImage background = null!;

    /// <summary>Keeps the image at the feed's proportions.</summary>
    public AspectRatioFitter fit = null!;

    /// <summary>A line shown only when there is no camera to show (none in an older layout).</summary>
    public GameObject? noCameraNote;

    protected override void Start()
    {
        defaultBackground = background.Image;
        noCameraNote?.SetActive(false);
        var cameras = DeviceCameras.Of(Runtime);
        var devices = cameras.Devices;
        if (devices.Count == 0)
        {
            Runtime.Log.Info("No Camera Detected");
            camAvailable = false;
            KeepDefaultPicture();
            return;
        }

        foreach (var device in devices)
        {
            if (device.IsFrontFacing)
            {
                frontCam = cameras.Open(device, Runtime.ScreenSize.Width, Runtime.ScreenSize.Height);
            }
        }

        if (frontCam is null)
        {
            Runtime.Log.Info("Unable to find front camera");
            KeepDefaultPicture();
            return;
        }

        frontCam.Play();
        background.Image = frontCam.Image;
        camAvailable = true;
    }

    private void KeepDefaultPicture()
    {
        if (defaultBackground is null && background.Texture is null)
        {
            background.Enabled = false;
        }

        noCameraNote?.SetActive(true);
    }

    protected override void Update()
    {
        if (!camAvailable || frontCam is null)
        {
            return;
        }

        fit.AspectRatio = (float)frontCam.Width / frontCam.Height;
        var scaleY = frontCam.VideoVerticallyMirrored ? -1f : 1f;
        background.Transform.LocalScale = new System.Numerics.Vector3(1f, scaleY, 1f);
        background.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, frontCam.VideoRotationAngle);
    }
}
