using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// Speech through espeak-ng, which speaks straight to the sound device. Each utterance is one child process started
/// directly with its arguments as a list (never through a shell); the text goes in on standard input, so nothing in
/// it can be taken for an option. The process ending is handed to the main thread, where
/// <see cref="ITextToSpeech.SpeechFinished"/> is raised.
/// </summary>
public sealed partial class EspeakTextToSpeech : ITextToSpeech, IDisposable
{
    private readonly GameRuntime runtime;
    private readonly string program;
    private Process? current;
    private int utterance;

    /// <summary>A synthesiser over the espeak-ng at <paramref name="program"/>, posting its notifications to <paramref name="runtime"/>.</summary>
    public EspeakTextToSpeech(GameRuntime runtime, string program)
    {
        this.runtime = runtime;
        this.program = program;
    }

    /// <inheritdoc />
    public Action? SpeechStarted { get; set; }

    /// <inheritdoc />
    public Action? SpeechFinished { get; set; }

    /// <inheritdoc />
    /// <remarks>Never raised: the program reports no word timing.</remarks>
    public Action<int, int>? WordStarted { get; set; }

    /// <inheritdoc />
    public string Language { get; private set; } = "en-US";

    /// <inheritdoc />
    public float Pitch { get; private set; } = 1f;

    /// <inheritdoc />
    public float Rate { get; private set; } = 1f;

    /// <inheritdoc />
    public bool IsSpeaking => current is not null;

    /// <summary>
    /// The espeak-ng arguments for a language code, pitch and rate: voice "en-us" for "en-US", pitch 50 and 175
    /// words a minute at 1.0. A code that is not a plain language tag falls back to "en-us".
    /// </summary>
    public static List<string> Arguments(string language, float pitch, float rate)
    {
        var voice = LanguageTag().IsMatch(language) ? language.ToLowerInvariant() : "en-us";
        var p = Math.Clamp((int)MathF.Round(50f * pitch), 0, 99);
        var s = Math.Clamp((int)MathF.Round(175f * rate), 80, 450);
        return ["-v", voice, "-p", p.ToString(CultureInfo.InvariantCulture), "-s", s.ToString(CultureInfo.InvariantCulture), "--stdin"];
    }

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
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in Arguments(Language, Pitch, Rate))
        {
            info.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("espeak-ng did not start");
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            runtime.Log.Warning($"espeak-ng could not be started: {ex.Message}");
            return;
        }

        var id = ++utterance;
        current = process;
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => runtime.MainThread.Post(() => Finished(id));
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            process.StandardInput.Write(text.ReplaceLineEndings(" "));
            process.StandardInput.Close();
        }
        catch (IOException ex)
        {
            runtime.Log.Warning($"espeak-ng did not take the text: {ex.Message}");
        }

        SpeechStarted?.Invoke();
        if (process.HasExited)
        {
            runtime.MainThread.Post(() => Finished(id));
        }
    }

    /// <inheritdoc />
    public void Stop()
    {
        if (current is not { } process)
        {
            return;
        }

        current = null;
        utterance++;
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // it ended on its own in the meantime
        }

        process.Dispose();
        SpeechFinished?.Invoke();
    }

    /// <summary>Stops any speech.</summary>
    public void Dispose() => Stop();

    private void Finished(int id)
    {
        if (id != utterance || current is null)
        {
            return;
        }

        current.Dispose();
        current = null;
        SpeechFinished?.Invoke();
    }

    [GeneratedRegex("^[A-Za-z]{2,3}(-[A-Za-z0-9]{2,8})*$")]
    private static partial Regex LanguageTag();
}
