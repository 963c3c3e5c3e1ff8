using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>The read-aloud overlay: while the mode is on it catches taps and reads the text under the finger.</summary>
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
        else
        {
            Runtime.Log.Info("Text object not found");
        }
    }
}
