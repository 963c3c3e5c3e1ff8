using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Platform.Devices;

/// <summary>Shows the caption of the video playing on a camera in a text, each frame after the video moved on.</summary>
public sealed class VideoCaption : Behaviour
{
    /// <summary>The text that shows the caption.</summary>
    public Text? Text { get; set; }

    /// <summary>The name of the camera object whose video is captioned.</summary>
    public string CameraName { get; set; } = "Main Camera";

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (Text is not null)
        {
            Text.Value = Runtime.Find(CameraName)?.GetComponent<VideoPlayer>()?.Caption ?? string.Empty;
        }
    }
}
