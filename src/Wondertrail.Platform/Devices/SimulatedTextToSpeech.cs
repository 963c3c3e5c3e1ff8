namespace Wondertrail.Platform.Devices;

/// <summary>
/// A synthesiser without sound for headless runs and tests: an utterance "lasts" a time worked out from its length
/// and the rate, measured on the runtime's unscaled clock, so a paused game still finishes a sentence. It keeps
/// what it was asked to say.
/// </summary>
public sealed class SimulatedTextToSpeech : ITextToSpeech, IFrameSystem
{
    private float remaining;

    /// <summary>Seconds per character at rate 1.</summary>
    public float SecondsPerCharacter { get; set; } = 0.06f;

    /// <inheritdoc />
    public Action? SpeechStarted { get; set; }

    /// <inheritdoc />
    public Action? SpeechFinished { get; set; }

    /// <inheritdoc />
    public string Language { get; private set; } = "en-US";

    /// <inheritdoc />
    public float Pitch { get; private set; } = 1f;

    /// <inheritdoc />
    public float Rate { get; private set; } = 1f;

    /// <inheritdoc />
    public bool IsSpeaking { get; private set; }

    /// <summary>Every text spoken, oldest first.</summary>
    public List<string> Spoken { get; } = [];

    /// <summary>How long <paramref name="text"/> takes at <paramref name="rate"/> (at least a tenth of a second).</summary>
    public float DurationOf(string text, float rate) => MathF.Max(0.1f, text.Length * SecondsPerCharacter / MathF.Max(rate, 0.1f));

    /// <inheritdoc />
    public void Configure(string language, float pitch, float rate)
    {
        Language = language;
        Pitch = pitch;
        Rate = rate;
    }

    /// <inheritdoc />
    public void Speak(string text)
    {
        Stop();
        Spoken.Add(text);
        remaining = DurationOf(text, Rate);
        IsSpeaking = true;
        SpeechStarted?.Invoke();
    }

    /// <inheritdoc />
    public void Stop()
    {
        if (!IsSpeaking)
        {
            return;
        }

        IsSpeaking = false;
        SpeechFinished?.Invoke();
    }

    /// <inheritdoc />
    public void OnAfterUpdate(GameRuntime runtime)
    {
        if (!IsSpeaking)
        {
            return;
        }

        remaining -= runtime.Time.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            Stop();
        }
    }
}
