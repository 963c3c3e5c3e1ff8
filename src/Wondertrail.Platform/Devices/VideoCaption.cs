using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// Shows the caption of the video playing on a camera in a text, each frame after the video moved on, and reads
/// each new caption aloud through the speech synthesiser (<see cref="Narrate"/>): a paused video stops the voice,
/// and its line is read again when it goes on; a closed video silences it.
/// </summary>
public sealed class VideoCaption : Behaviour
{
    private string spoken = string.Empty;

    /// <summary>The text that shows the caption.</summary>
    public Text? Text { get; set; }

    /// <summary>The name of the camera object whose video is captioned.</summary>
    public string CameraName { get; set; } = "Main Camera";

    /// <summary>Reads each caption aloud as it appears.</summary>
    public bool Narrate { get; set; } = true;

    /// <summary>An object shown only while there is a caption (the caption's card), or null.</summary>
    public GameObject? Panel { get; set; }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        var player = Runtime.Find(CameraName)?.GetComponent<VideoPlayer>();
        var caption = player?.Caption ?? string.Empty;
        if (Text is not null)
        {
            Text.Value = caption;
        }

        Panel?.SetActive(caption.Length > 0);

        if (!Narrate)
        {
            return;
        }

        var line = player is { IsPlaying: true } ? caption : string.Empty;
        if (line == spoken)
        {
            return;
        }

        var voice = TextToSpeech.Of(Runtime);
        if (spoken.Length > 0)
        {
            voice.Stop();
        }

        spoken = line;
        if (line.Length > 0)
        {
            voice.Speak(line);
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (spoken.Length > 0)
        {
            TextToSpeech.Of(Runtime).Stop();
            spoken = string.Empty;
        }
    }
}
