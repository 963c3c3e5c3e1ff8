using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>The scene's link to the device's speech synthesiser: configures it, speaks, stops, and logs when speech starts and stops.</summary>
public class VoiceController : Behaviour
{
    /// <summary>The language every text is read in.</summary>
    public const string LANG_CODE = "en-US";

    protected override void Start()
    {
        Setup(LANG_CODE);
        var tts = TextToSpeech.Of(Runtime);
        tts.SpeechStarted = OnSpeakStart;
        tts.SpeechFinished = OnSpeakStop;
    }

    /// <summary>Sets the language code with normal pitch and rate.</summary>
    public void Setup(string code) => TextToSpeech.Of(Runtime).Configure(code, 1.0f, 1.0f);

    /// <summary>Reads <paramref name="message"/> aloud.</summary>
    public void StartSpeaking(string message) => TextToSpeech.Of(Runtime).Speak(message);

    /// <summary>Stops reading.</summary>
    public void StopSpeaking() => TextToSpeech.Of(Runtime).Stop();

    /// <summary>The synthesiser began to speak.</summary>
    public void OnSpeakStart() => Runtime.Log.Info("talking started...");

    /// <summary>The synthesiser finished or was stopped.</summary>
    public void OnSpeakStop() => Runtime.Log.Info("talking stopped");
}
