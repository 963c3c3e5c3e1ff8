using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>The scene's link to the device's speech synthesiser: configures it, speaks, stops, and logs when speech starts and stops.</summary>
public class VoiceController : Behaviour
{
    /// <summary>The language every text is read in.</summary>
    public const string LANG_CODE = "en-US";

    /// <summary>The speaking rate of the "slow voice" setting.</summary>
    public const float SlowRate = 0.75f;

    protected override void Start()
    {
        Setup(LANG_CODE);
        var tts = TextToSpeech.Of(Runtime);
        tts.SpeechStarted = OnSpeakStart;
        tts.SpeechFinished = OnSpeakStop;
    }

    /// <summary>Sets the language code with normal pitch and rate.</summary>
    public void Setup(string code) => TextToSpeech.Of(Runtime).Configure(code, 1.0f, 1.0f);

    /// <summary>Reads <paramref name="message"/> aloud; whoever followed the words of the last message lets go of them.</summary>
    public void StartSpeaking(string message)
    {
        var tts = TextToSpeech.Of(Runtime);
        tts.WordStarted = null;
        tts.Speak(message);
    }

    /// <summary>
    /// Reads <paramref name="message"/> in the voice of <paramref name="speaker"/>: each name always gets the same
    /// pitch (from 0.8 to 1.28, worked out from its letters), the narrator (null) the normal one; the rate is the
    /// child's reading speed from the settings.
    /// </summary>
    public void SpeakAs(string? speaker, string message)
    {
        Runtime.Log.Info("Sending to TTS: " + message);
        TextToSpeech.Of(Runtime).Configure(LANG_CODE, PitchOf(speaker), Runtime.Prefs.GetInt(State.PrefKeys.SlowVoice) == 1 ? SlowRate : 1.0f);
        StartSpeaking(message);
    }

    /// <summary>The pitch a speaker's voice has: 1 for the narrator, else one of nine steps from 0.8 to 1.28.</summary>
    public static float PitchOf(string? speaker)
    {
        if (string.IsNullOrWhiteSpace(speaker))
        {
            return 1.0f;
        }

        // FNV-1a: the same name gives the same voice in every run, unlike string.GetHashCode
        var hash = 2166136261u;
        foreach (var c in speaker.Trim().ToUpperInvariant())
        {
            hash = (hash ^ c) * 16777619u;
        }

        return 0.8f + (hash % 9 * 0.06f);
    }

    /// <summary>Stops reading.</summary>
    public void StopSpeaking() => TextToSpeech.Of(Runtime).Stop();

    /// <summary>The synthesiser began to speak.</summary>
    public void OnSpeakStart() => Runtime.Log.Info("talking started...");

    /// <summary>The synthesiser finished or was stopped.</summary>
    public void OnSpeakStop() => Runtime.Log.Info("talking stopped");
}
