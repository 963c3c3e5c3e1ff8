using Raylib_cs;

namespace Wondertrail.Desktop;

/// <summary>
/// One sound on the speakers, streamed from its samples in small buffers the way music is: the engine's playback
/// position is the truth, so seeking, pausing, looping and volume follow it; the stream only keeps its buffers full.
/// </summary>
internal sealed unsafe class SpeakerStream : IDisposable
{
    private const int BufferFrames = 4096;
    private readonly short[] scratch;
    private readonly ReadOnlyMemory<float> samples;
    private readonly int channels;
    private AudioStream stream;
    private long cursor;
    private bool playing;

    /// <summary>A stream over interleaved samples in [-1, 1].</summary>
    public SpeakerStream(ReadOnlyMemory<float> samples, int sampleRate, int channels)
    {
        this.samples = samples;
        this.channels = channels;
        SampleRate = sampleRate;
        scratch = new short[BufferFrames * channels];
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream((uint)sampleRate, 16, (uint)channels);
    }

    public int SampleRate { get; }

    /// <summary>Frames (samples per channel) in the sound.</summary>
    public long Length => samples.Length / channels;

    public bool Loop { get; set; }

    /// <summary>The frame the speakers will play next.</summary>
    public long Cursor => cursor;

    public bool Finished { get; private set; }

    /// <summary>Starts (or resumes) playing from <paramref name="frame"/>.</summary>
    public void Play(long frame)
    {
        cursor = Math.Clamp(frame, 0, Length);
        Finished = false;
        if (!playing)
        {
            playing = true;
            Raylib.PlayAudioStream(stream);
        }
    }

    /// <summary>Jumps to another position; buffers already queued still play out (a few milliseconds).</summary>
    public void Seek(long frame) => cursor = Math.Clamp(frame, 0, Length);

    public void Pause()
    {
        if (playing)
        {
            playing = false;
            Raylib.PauseAudioStream(stream);
        }
    }

    public void Stop()
    {
        Pause();
        cursor = 0;
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(stream, Math.Clamp(volume, 0, 1));

    /// <summary>Refills the buffers the device has played; called once per frame.</summary>
    public void Pump()
    {
        var data = samples.Span;
        while (playing && Raylib.IsAudioStreamProcessed(stream))
        {
            for (var i = 0; i < BufferFrames; i++)
            {
                if (cursor >= Length)
                {
                    if (Loop && Length > 0)
                    {
                        cursor = 0;
                    }
                    else
                    {
                        Array.Clear(scratch, i * channels, (BufferFrames - i) * channels);
                        Finished = true;
                        break;
                    }
                }

                for (var c = 0; c < channels; c++)
                {
                    scratch[(i * channels) + c] = (short)(Math.Clamp(data[(int)((cursor * channels) + c)], -1f, 1f) * short.MaxValue);
                }

                cursor++;
            }

            fixed (short* p = scratch)
            {
                Raylib.UpdateAudioStream(stream, p, BufferFrames);
            }

            if (Finished)
            {
                Pause();
            }
        }
    }

    public void Dispose()
    {
        if (stream.Buffer != 0)
        {
            Raylib.UnloadAudioStream(stream);
            stream = default;
        }
    }
}
