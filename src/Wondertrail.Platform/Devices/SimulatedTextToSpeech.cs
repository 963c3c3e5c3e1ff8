namespace Wondertrail.Platform.Devices;

/// <summary>
/// A synthesiser without sound for headless runs and tests: an utterance "lasts" a time worked out from its length
/// and the rate, measured on the runtime's unscaled clock, so a paused game still finishes a sentence. It keeps
/// what it was asked to say. Its words are timed the same way: a word begins to sound once the characters before it
/// have "lasted" their time.
/// </summary>
public sealed class SimulatedTextToSpeech : ITextToSpeech, IFrameSystem
{
    private float remaining;
    private float elapsed;
    private string text = "";
    private int nextWord;

    /// <summary>Seconds per character at rate 1.</summary>
    public float SecondsPerCharacter { get; set; } = 0.06f;

    /// <inheritdoc />
    public Action? SpeechStarted { get; set; }

    /// <inheritdoc />
    public Action? SpeechFinished { get; set; }

    /// <inheritdoc />
    public Action<int, int>? WordStarted { get; set; }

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
        this.text = text;
        nextWord = 0;
        elapsed = 0f;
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
        elapsed += runtime.Time.UnscaledDeltaTime;
        var perCharacter = SecondsPerCharacter / MathF.Max(Rate, 0.1f);
        while (IsSpeaking && WordAt(nextWord) is var (start, length) && length > 0 && start * perCharacter <= elapsed)
        {
            nextWord = start + length;
            WordStarted?.Invoke(start, length);
        }

        if (remaining <= 0f)
        {
            Stop();
        }
    }

    // the next word at or after character index from: its start and length (0 when there is none)
    private (int Start, int Length) WordAt(int from)
    {
        var start = from;
        while (start < text.Length && char.IsWhiteSpace(text[start]))
        {
            start++;
        }

        var end = start;
        while (end < text.Length && !char.IsWhiteSpace(text[end]))
        {
            end++;
        }

        return (start, end - start);
    }
}
