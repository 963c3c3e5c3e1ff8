using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// The read-aloud overlay: while the mode is on it catches taps and reads the text under the finger, or the caption
/// of the button or field under it.
/// </summary>
public class TTSOverlayPanel : Behaviour, IPointerClickHandler
{
    /// <summary>The object with the scene's voice controller.</summary>
    public GameObject voiceControllerObj = null!;

    /// <summary>The voice controller, taken when the scene starts.</summary>
    public VoiceController voiceController = null!;

    protected override void Start() => voiceController = voiceControllerObj.GetComponent<VoiceController>()!;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        var self = GetComponent<Image>()!;
        var events = Runtime.GetSystem<EventSystem>()!;
        self.RaycastTarget = false;
        var hits = events.RaycastAll(eventData.Position);
        self.RaycastTarget = true;

        if (hits.Count > 0 && hits[0].GameObject.GetComponent<Text>() is { } text)
        {
            Runtime.Log.Info("Sending to TTS: " + text.Value);
            voiceController.StartSpeaking(text.Value);
        }
        else if (hits.Count > 0 && ControlOf(hits[0].GameObject) is { } control && ReadAloudText.Caption(control) is { Length: > 0 } caption)
        {
            // a button's caption takes no taps of its own: the tap on the button reads it
            Runtime.Log.Info("Sending to TTS: " + caption);
            voiceController.StartSpeaking(caption);
        }
        else
        {
            Runtime.Log.Info("Text object not found");
        }
    }

    private static GameObject? ControlOf(GameObject go)
    {
        for (var o = go; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Selectable>() is not null || o.GetComponent<ISubmitHandler>() is not null)
            {
                return o;
            }
        }

        return null;
    }
}
