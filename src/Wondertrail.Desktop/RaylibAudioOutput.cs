using Raylib_cs;
using Wondertrail.Platform;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Hosting;

namespace Wondertrail.Desktop;

/// <summary>
/// The sound device. Opening it may fail (no sound card, no server): then the game runs silently after one warning.
/// Every frame the engine's voices are mirrored to the speakers, one <see cref="SpeakerStream"/> per playing
/// source: the engine's position is the truth (a new cue re-seeks the stream), and the global pause holds them all.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, Channel> channels = [];
    private readonly List<AudioVoice> voices = [];
    private readonly HashSet<int> seen = [];

    private RaylibAudioOutput()
    {
    }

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
        var system = AudioSystem.Of(runtime);
        system.GetVoices(voices);
        seen.Clear();
        foreach (var v in voices)
        {
            if (v.Clip is not { } clip || (!v.IsPlaying && !v.IsPaused))
            {
                continue;
            }

            seen.Add(v.SourceId);
            if (!channels.TryGetValue(v.SourceId, out var ch) || ch.Clip != clip)
            {
                ch?.Stream.Dispose();
                ch = new Channel(clip, new SpeakerStream(clip.GetSamples(), clip.SampleRate, clip.Channels), v.Cue - 1);
                channels[v.SourceId] = ch;
            }

            var frame = (long)(v.Position * clip.SampleRate);
            if (ch.Cue != v.Cue)
            {
                ch.Cue = v.Cue;
                ch.Stream.Seek(frame);
            }

            ch.Stream.Loop = v.Loop;
            ch.Stream.SetVolume(v.Volume);
            if (v.IsPlaying && !system.Paused)
            {
                ch.Stream.Play(ch.Stream.Cursor);
            }
            else
            {
                ch.Stream.Pause();
            }

            ch.Stream.Pump();
        }

        foreach (var id in channels.Keys.Where(id => !seen.Contains(id)).ToList())
        {
            channels[id].Stream.Dispose();
            channels.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var ch in channels.Values)
        {
            ch.Stream.Dispose();
        }

        channels.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Channel(AudioClip clip, SpeakerStream stream, int cue)
    {
        public AudioClip Clip { get; } = clip;

        public SpeakerStream Stream { get; } = stream;

        public int Cue { get; set; } = cue;
    }
}
