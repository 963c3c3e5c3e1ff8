namespace Wondertrail.Platform.Audio.Synthesis;

/// <summary>
/// Turns clip descriptions (<see cref="SoundFile"/>) into clips. Rendering is deterministic: the same description
/// gives the same samples on every run. Descriptions are checked when read; samples are made on first use.
/// </summary>
public static class Synthesizer
{
    /// <summary>Reads a description from YAML text.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid description (the message says where).</exception>
    public static SoundFile Read(string yaml) => SoundFileReader.Read(yaml);

    /// <summary>A lazily rendered clip from YAML text.</summary>
    /// <exception cref="InvalidDataException">The description is not valid.</exception>
    public static AudioClip FromYaml(string name, string yaml) => CreateClip(name, Read(yaml));

    /// <summary>
    /// A clip of the description whose length is known at once and whose samples render on first use.
    /// </summary>
    /// <exception cref="InvalidDataException">The description is not valid (unknown instrument, bad note, ...).</exception>
    public static AudioClip CreateClip(string name, SoundFile file)
    {
        var score = Score.Build(file);
        return AudioClip.CreateLazy(name, file.SampleRate, 1, score.Frames, () => Renderer.Render(score));
    }

    /// <summary>Renders a description at once into mono samples.</summary>
    public static float[] Render(SoundFile file) => Renderer.Render(Score.Build(file));
}

/// <summary>A checked description: its tracks' events placed in time and the clip's length in samples.</summary>
internal sealed class Score
{
    private Score(SoundFile file, List<ScoreTrack> tracks, int frames)
    {
        File = file;
        Tracks = tracks;
        Frames = frames;
    }

    public SoundFile File { get; }

    public List<ScoreTrack> Tracks { get; }

    public int Frames { get; }

    public float SecondsPerBeat => 60f / File.Tempo;

    public static Score Build(SoundFile file)
    {
        if (file.Tempo is <= 0f or > 1000f || float.IsNaN(file.Tempo))
        {
            throw new InvalidDataException("tempo: beats per minute above 0");
        }

        if (file.SampleRate is < 8000 or > 96000)
        {
            throw new InvalidDataException("sampleRate: 8000 to 96000");
        }

        if (file.Level is <= 0f or > 1f)
        {
            throw new InvalidDataException("level: above 0, at most 1");
        }

        if (file.Tracks.Count == 0)
        {
            throw new InvalidDataException("tracks: at least one");
        }

        var spb = 60f / file.Tempo;
        var tracks = new List<ScoreTrack>();
        var end = 0f;
        for (var i = 0; i < file.Tracks.Count; i++)
        {
            var track = file.Tracks[i];
            try
            {
                var instrument = Instruments.Find(track.Instrument);
                var events = NoteParser.Parse(track.Notes, file.Patterns, track.Step, out _);
                var envelope = track.Envelope is { } e ? new Envelope(e.Attack, e.Decay, e.Sustain, e.Release) : instrument.DefaultEnvelope;
                var filter = track.Filter switch
                {
                    null or "none" => FilterKind.None,
                    "lowpass" => FilterKind.Lowpass,
                    "bandpass" => FilterKind.Bandpass,
                    "highpass" => FilterKind.Highpass,
                    _ => throw new FormatException($"filter '{track.Filter}': lowpass, bandpass or highpass"),
                };
                if (filter != FilterKind.None && track.Cutoff <= 0f)
                {
                    throw new FormatException("a filter needs a cutoff in Hz");
                }

                foreach (var ev in events)
                {
                    foreach (var item in ev.Items)
                    {
                        instrument.Check(item);
                    }
                }

                var scored = new ScoreTrack(i, track, instrument, envelope, filter, events);
                tracks.Add(scored);
                foreach (var ev in events)
                {
                    var start = (track.Start + ev.Start) * spb;
                    end = Math.Max(end, start + instrument.Tail(scored, ev.Duration * spb));
                }
            }
            catch (FormatException ex)
            {
                throw new InvalidDataException($"track {i + 1} ({track.Instrument}): {ex.Message}", ex);
            }
        }

        var seconds = file.Length is { } beats ? beats * spb : end + 0.02f;
        if (file.Length is <= 0f)
        {
            throw new InvalidDataException("length: above 0 beats");
        }

        if (seconds > 600f)
        {
            throw new InvalidDataException("the clip would last over 10 minutes");
        }

        return new Score(file, tracks, Math.Max(1, (int)MathF.Round(seconds * file.SampleRate)));
    }
}

/// <summary>A track with its instrument and events resolved.</summary>
internal sealed record ScoreTrack(int Index, TrackFile File, Instrument Instrument, Envelope Envelope, FilterKind Filter, List<NoteEvent> Events);

/// <summary>Where a voice writes: its own buffer, which starts at the voice's first sample in the clip.</summary>
internal readonly struct MixTarget(float[] buffer, int offset)
{
    public void Add(int index, float value)
    {
        var local = index - offset;
        if ((uint)local < (uint)buffer.Length)
        {
            buffer[local] += value;
        }
    }
}

/// <summary>Renders a score into samples.</summary>
internal static class Renderer
{
    public static float[] Render(Score score)
    {
        var file = score.File;
        var spb = score.SecondsPerBeat;
        var voices = new List<(ScoreTrack Track, NoteContext Note, float Seconds)>();
        foreach (var track in score.Tracks)
        {
            for (var e = 0; e < track.Events.Count; e++)
            {
                var ev = track.Events[e];
                var startSeconds = (track.File.Start + ev.Start) * spb;
                var note = new NoteContext(
                    file.SampleRate,
                    (int)MathF.Round(startSeconds * file.SampleRate),
                    ev.Duration * spb * Math.Clamp(track.File.Gate, 0.01f, 1f),
                    ev.Velocity * track.File.Volume,
                    NoiseSource.Seed(file.Seed, track.Index, e));
                var seconds = track.Instrument.Tail(track, ev.Duration * spb);
                for (var i = 0; i < ev.Items.Length; i++)
                {
                    var item = ev.Items[i];
                    voices.Add((track, note with { Seed = note.Seed + (ulong)i, Pitch = item.Pitch + track.File.Transpose, Hit = item.Hit }, seconds));
                }
            }
        }

        // every voice renders on its own into its own buffer, side by side; the buffers are then summed in score
        // order, so the samples do not depend on scheduling
        var parts = new float[voices.Count][];
        Parallel.For(0, voices.Count, v =>
        {
            var (track, note, seconds) = voices[v];
            var part = new float[(int)MathF.Ceiling(seconds * file.SampleRate) + 2];
            track.Instrument.Play(track, note, new MixTarget(part, note.StartSample));
            parts[v] = part;
        });

        var buffer = new float[score.Frames];
        for (var v = 0; v < parts.Length; v++)
        {
            var part = parts[v];
            var start = voices[v].Note.StartSample;
            for (var i = 0; i < part.Length; i++)
            {
                var index = start + i;
                if (index >= buffer.Length)
                {
                    if (!file.Loop)
                    {
                        break;
                    }

                    index %= buffer.Length;
                }

                buffer[index] += part[i];
            }
        }

        Finish(buffer, file);
        return buffer;
    }

    private static void Finish(float[] buffer, SoundFile file)
    {
        RemoveOffset(buffer, file);
        if (!file.Loop)
        {
            var fade = Math.Min(buffer.Length, file.SampleRate / 200);
            for (var i = 0; i < fade; i++)
            {
                buffer[buffer.Length - 1 - i] *= i / (float)fade;
            }
        }

        var peak = 0f;
        foreach (var s in buffer)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        if (peak <= 1e-9f)
        {
            return;
        }

        var gain = file.Level / peak;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    /// <summary>Takes out any constant offset with a gentle 15 Hz high-pass; a loop's filter starts from its own end.</summary>
    private static void RemoveOffset(float[] buffer, SoundFile file)
    {
        var r = 1f - (2f * MathF.PI * 15f / file.SampleRate);
        float x1 = 0f, y1 = 0f;
        if (file.Loop)
        {
            for (var i = Math.Max(0, buffer.Length - file.SampleRate); i < buffer.Length; i++)
            {
                y1 = buffer[i] - x1 + (r * y1);
                x1 = buffer[i];
            }
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            var y = buffer[i] - x1 + (r * y1);
            x1 = buffer[i];
            y1 = y;
            buffer[i] = y;
        }
    }
}
