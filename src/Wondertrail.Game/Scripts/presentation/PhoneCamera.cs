using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>Shows the live picture of the front camera on a full-screen image, upright and with the right proportions.</summary>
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

    protected override void Start()
    {
        defaultBackground = background.Image;
        var cameras = DeviceCameras.Of(Runtime);
        var devices = cameras.Devices;
        if (devices.Count == 0)
        {
            Runtime.Log.Info("No Camera Detected");
            camAvailable = false;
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
            return;
        }

        frontCam.Play();
        background.Image = frontCam.Image;
        camAvailable = true;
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
