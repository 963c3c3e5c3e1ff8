namespace Wondertrail.Platform.Audio.Synthesis;

/// <summary>
/// A clip description as written in content/sounds/NAME.yaml: a tempo, named patterns and tracks of notes.
/// Times are in beats; at the default tempo of 60 a beat is one second, which suits effects.
/// </summary>
public sealed class SoundFile
{
    /// <summary>A line for people: what the clip is.</summary>
    public string? Title { get; set; }

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; set; } = 60f;

    /// <summary>The clip's length in beats; when absent, the end of the last note and its ringing.</summary>
    public float? Length { get; set; }

    /// <summary>
    /// Made to loop: the length is exact and what rings past the end is folded back onto the start, so the clip
    /// wraps without a seam.
    /// </summary>
    public bool Loop { get; set; }

    /// <summary>The peak level the mix is scaled to, 0..1.</summary>
    public float Level { get; set; } = 0.7f;

    /// <summary>The seed of the clip's noise; the same seed renders the same samples.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; set; } = 44100;

    /// <summary>Named note sequences that tracks use as <c>@name</c>.</summary>
    public Dictionary<string, string> Patterns { get; set; } = [];

    /// <summary>The tracks, mixed together.</summary>
    public List<TrackFile> Tracks { get; set; } = [];
}

/// <summary>One instrument playing a sequence of notes.</summary>
public sealed class TrackFile
{
    /// <summary>
    /// sine, square, triangle, saw, organ, pad, brass, pluck, bell, mallet, noise, crowd or drums.
    /// </summary>
    public string Instrument { get; set; } = "sine";

    /// <summary>The track's loudness in the mix.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Where the track begins, in beats.</summary>
    public float Start { get; set; }

    /// <summary>The length of a note written without one, in beats.</summary>
    public float Step { get; set; } = 1f;

    /// <summary>The part of a note's length it is held before release (0..1).</summary>
    public float Gate { get; set; } = 0.9f;

    /// <summary>Semitones added to every pitch.</summary>
    public int Transpose { get; set; }

    /// <summary>Semitones each note glides by over its held length (a jump goes up, a pop comes down).</summary>
    public float Bend { get; set; }

    /// <summary>Vibrato depth in semitones.</summary>
    public float Vibrato { get; set; }

    /// <summary>lowpass, bandpass or highpass; none by default (pads, brass and noise bring their own).</summary>
    public string? Filter { get; set; }

    /// <summary>The filter's cutoff in Hz at the start of each note.</summary>
    public float Cutoff { get; set; }

    /// <summary>The cutoff at the end of each note (a sweep); the same as <see cref="Cutoff"/> when absent.</summary>
    public float? CutoffEnd { get; set; }

    /// <summary>The filter's resonance (Q); 0.7 is flat.</summary>
    public float Resonance { get; set; } = 0.7f;

    /// <summary>How bright bells, mallets, plucks and crowds are (1 = normal).</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>The loudness envelope; each instrument has its own default.</summary>
    public EnvelopeFile? Envelope { get; set; }

    /// <summary>The notes: pitches (C4, F#5, Bb3), chords (C4+E4+G4), rests (r), drum hits (kick, snare, hat,
    /// openhat, clap) or hits (x), each with an optional length in beats (":2", ":1/2") and loudness ("~0.6");
    /// "(...)*N" repeats, "@name" plays a pattern, "|" is a bar line for the eye.</summary>
    public string Notes { get; set; } = string.Empty;
}

/// <summary>An envelope in seconds, as written.</summary>
public sealed class EnvelopeFile
{
    /// <summary>Seconds to full level.</summary>
    public float Attack { get; set; } = 0.01f;

    /// <summary>Seconds from full level to the sustain level.</summary>
    public float Decay { get; set; } = 0.1f;

    /// <summary>The held level, 0..1.</summary>
    public float Sustain { get; set; } = 0.8f;

    /// <summary>Seconds to silence after the note is let go.</summary>
    public float Release { get; set; } = 0.1f;
}
