using Raylib_cs;
using Wondertrail.Platform;
using Wondertrail.Platform.Hosting;

namespace Wondertrail.Desktop;

/// <summary>
/// The sound device. Opening it may fail (no sound card, no server): then the game runs silently after one warning.
/// Each engine sound that plays is fed to the speakers through a <see cref="SpeakerStream"/>.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private RaylibAudioOutput()
    {
    }

    public List<SpeakerStream> Streams { get; } = [];

    /// <summary>Opens the device; null (after one warning in the log) when there is none.</summary>
    public static RaylibAudioOutput? Open(GameRuntime runtime)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            runtime.Log.Warning("no sound device could be opened; the game runs silently");
            return null;
        }

        return new RaylibAudioOutput();
    }

    public void OnAfterUpdate(GameRuntime runtime)
    {
        foreach (var s in Streams)
        {
            s.Pump();
        }
    }

    public void Dispose()
    {
        foreach (var s in Streams)
        {
            s.Dispose();
        }

        Streams.Clear();
        Raylib.CloseAudioDevice();
    }
}
