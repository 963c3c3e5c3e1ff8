namespace Wondertrail.Platform.Devices;

/// <summary>
/// The device's speech synthesiser, one shared instance per runtime (<see cref="TextToSpeech.Of"/>). All members are
/// called on the main thread, and both notifications are raised on the main thread.
/// </summary>
public interface ITextToSpeech
{
    /// <summary>Raised when an utterance begins to sound; one replaceable handler (setting it drops the previous one).</summary>
    Action? SpeechStarted { get; set; }

    /// <summary>Raised when an utterance has finished or was stopped; one replaceable handler.</summary>
    Action? SpeechFinished { get; set; }

    /// <summary>
    /// Raised on the main thread as the voice reaches a word: the word's start and length in the text being spoken.
    /// One replaceable handler. A synthesiser that does not know its word timing never raises it.
    /// </summary>
    Action<int, int>? WordStarted { get; set; }

    /// <summary>The language code in use ("en-US").</summary>
    string Language { get; }

    /// <summary>Voice pitch, 1 = normal.</summary>
    float Pitch { get; }

    /// <summary>Speaking rate, 1 = normal.</summary>
    float Rate { get; }

    /// <summary>True while an utterance is sounding.</summary>
    bool IsSpeaking { get; }

    /// <summary>Sets the language code, pitch and rate used by the next <see cref="Speak"/>.</summary>
    void Configure(string language, float pitch, float rate);

    /// <summary>Speaks <paramref name="text"/>, cutting off anything still being said.</summary>
    void Speak(string text);

    /// <summary>Stops speaking; does nothing when silent.</summary>
    void Stop();
}
