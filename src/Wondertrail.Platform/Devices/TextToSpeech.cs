namespace Wondertrail.Platform.Devices;

/// <summary>Finds the runtime's speech synthesiser, installing one the first time it is asked for.</summary>
public static class TextToSpeech
{
    /// <summary>
    /// The runtime's <see cref="ITextToSpeech"/>. When none is installed yet, a simulated one is installed (headless
    /// runs and tests). Main thread.
    /// </summary>
    public static ITextToSpeech Of(GameRuntime runtime)
    {
        if (runtime.GetService<ITextToSpeech>() is { } tts)
        {
            return tts;
        }

        var simulated = new SimulatedTextToSpeech();
        Install(runtime, simulated);
        return simulated;
    }

    /// <summary>
    /// Installs espeak-ng's library, which tells which word it is saying, when <paramref name="useLibrary"/> and it
    /// starts; else the espeak-ng program when it is on the PATH (no word timing); otherwise logs one warning and
    /// installs the simulated synthesiser. For hosts with a sound device.
    /// </summary>
    public static ITextToSpeech InstallSystem(GameRuntime runtime, string? path = null, bool useLibrary = true)
    {
        if (useLibrary && EspeakLibraryTextToSpeech.TryOpen(runtime) is { } library)
        {
            runtime.SetService<ITextToSpeech>(library);
            return library;
        }

        if (ExecutableLookup.Find("espeak-ng", path) is { } program)
        {
            var espeak = new EspeakTextToSpeech(runtime, program);
            runtime.SetService<ITextToSpeech>(espeak);
            return espeak;
        }

        runtime.Log.Warning("espeak-ng is not installed: read-aloud is silent");
        var simulated = new SimulatedTextToSpeech();
        Install(runtime, simulated);
        return simulated;
    }

    private static void Install(GameRuntime runtime, SimulatedTextToSpeech simulated)
    {
        runtime.SetService<ITextToSpeech>(simulated);
        runtime.AddSystem(simulated);
    }
}
