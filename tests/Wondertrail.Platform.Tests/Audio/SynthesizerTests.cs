/*
 * Tests the path from a YAML sound description to samples: reading the file, parsing its notes and
 * rendering its tracks. Read yields the description alone, Render turns that into samples, and
 * FromYaml goes from text to a clip, which is where faulty descriptions are expected to be
 * refused. Pitch is judged by measuring the rendered sound with Frequency, not by comparing it
 * with stored samples, so an instrument's tone may change as long as its pitch holds.
 */
using Wondertrail.Platform.Audio.Synthesis;

namespace Wondertrail.Platform.Tests.Audio;

public class SynthesizerTests
{
    private static float[] Render(string yaml) => Synthesizer.Render(Synthesizer.Read(yaml));

    /// <summary>
    /// The frequency of a steady tone over a stretch of the sound: the shortest lag whose autocorrelation comes within
    /// 5% of the best one between a little over half and a little over one and a half of the expected period.
    /// </summary>
    private static double Frequency(float[] samples, int rate, float from, float to, double expected)
    {
        var start = (int)(from * rate);
        var count = (int)((to - from) * rate);
        var period = rate / expected;
        // For 440 Hz at 44100 samples a second the period is about 100.2 samples, so lags 55 to
        // 162 are searched.
        var minLag = (int)(period * 0.55);
        var maxLag = (int)(period * 1.6) + 2;
        var scores = new double[maxLag + 2];
        // One extra lag is scored on either side of the range, so that the peak test below can
        // compare the first and last lags with both their neighbours.
        for (var lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (var i = start; i < start + count; i++)
            {
                sum += samples[i] * samples[i + lag];
            }

            scores[lag] = sum;
        }

        var best = scores[minLag..(maxLag + 1)].Max();
        for (var lag = minLag; lag <= maxLag; lag++)
        {
            // A lag counts only if it is also a local peak. Otherwise the rising slope just before
            // a peak, already within 5% of the best, would be taken for the period.
            if (scores[lag] >= 0.95 * best && scores[lag] >= scores[lag - 1] && scores[lag] >= scores[lag + 1])
            {
                var (a, b, c) = (scores[lag - 1], scores[lag], scores[lag + 1]);
                // A parabola through the three scores finds the peak between whole lags. Scores of
                // 8, 10 and 9 give 0.5 × (8 - 9) / (8 - 20 + 9), about 0.17 towards the higher
                // neighbour. Near C6 one whole lag is about 2.4% of the pitch, too coarse for the
                // 0.5% the test allows.
                var shift = 0.5 * (a - c) / (a - (2 * b) + c);
                return rate / (lag + shift);
            }
        }

        return 0;
    }

    /// <summary>
    /// The number is 12 × (octave + 1) plus the semitones above C: F#5 is 72 + 6 = 78, and Bb3 is
    /// 48 + 10 = 58. The minus in C-1 belongs to the octave. An unknown letter or a missing octave
    /// gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#5", 78)]
    [InlineData("Bb3", 58)]
    [InlineData("C-1", 0)]
    [InlineData("H4", null)]
    [InlineData("C", null)]
    public void Pitch_names_map_to_note_numbers(string name, int? expected) =>
        Assert.Equal(expected, NoteParser.ParsePitch(name));

    [Fact]
    public void Repeats_patterns_lengths_and_chords_place_notes_in_time()
    {
        var patterns = new Dictionary<string, string> { ["riff"] = "C4:1/2 r:1/2" };
        // The riff lasts one beat, half note and half rest, so three repeats start notes at 0, 1
        // and 2. The chord starts at 3 and lasts two beats, and the kick takes beat 5 with the
        // default step of 1, ending at 6. Rests and the bar sign produce no event.
        var events = NoteParser.Parse("(@riff)*3 | E4+G4:2~0.5 kick", patterns, 1f, out var length);
        Assert.Equal(6f, length);
        Assert.Equal([0f, 1f, 2f, 3f, 5f], events.Select(e => e.Start));
        // A chord is one event with several items, so its two notes share a start, a length and
        // the velocity written after the tilde.
        Assert.Equal(2, events[3].Items.Length);
        Assert.Equal(0.5f, events[3].Velocity);
        Assert.Equal("kick", events[4].Items[0].Hit);
    }

    /// <summary>
    /// The expected text is a part of the message that leads a sound's writer to the mistake, such
    /// as the misspelt key itself. Misspelt keys are refused, not ignored. A pattern may not use
    /// another pattern, which also keeps one that names itself from expanding without end.
    /// </summary>
    [Theory]
    [InlineData("tracks: [{instrument: kazoo, notes: 'A4'}]", "kazoo")]
    [InlineData("tracks: [{instrument: sine, notes: 'Q4'}]", "Q4")]
    [InlineData("tracks: [{instrument: sine, notes: '(A4 B4'}]", "'('")]
    [InlineData("tracks: [{instrument: sine, notes: '@nothing'}]", "nothing")]
    [InlineData("patterns: {a: '@a'}\ntracks: [{instrument: sine, notes: '@a'}]", "nest")]
    [InlineData("tracks: [{instrument: drums, notes: 'A4'}]", "hits")]
    [InlineData("tracks: [{instrument: sine, notes: 'kick'}]", "pitches")]
    [InlineData("tracks: [{instrument: sine, volumme: 2, notes: 'A4'}]", "volumme")]
    [InlineData("tempo: 0\ntracks: [{instrument: sine, notes: 'A4'}]", "tempo")]
    [InlineData("tempo: fast\ntracks: [{instrument: sine, notes: 'A4'}]", "tempo: expected a number, found 'fast'")]
    [InlineData("loop: often\ntracks: [{instrument: sine, notes: 'A4'}]", "loop: expected true or false")]
    [InlineData("seed: 1.5\ntracks: [{instrument: sine, notes: 'A4'}]", "seed: expected a whole number")]
    [InlineData("tracks: [{instrument: sine, envelope: {atack: 1}, notes: 'A4'}]", "'atack' in an envelope")]
    [InlineData("tracks: {instrument: sine}", "tracks is a list")]
    [InlineData("tracks: [{instrument: [sine], notes: 'A4'}]", "instrument: expected a text")]
    [InlineData("tracks: [{instrument: sine, notes: 'A4'}", "line")]
    [InlineData("", "empty")]
    [InlineData("tracks: []", "tracks")]
    public void A_faulty_description_is_refused_with_a_reason(string yaml, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => Synthesizer.FromYaml("X", yaml));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_written_key_reaches_its_field_and_the_rest_keep_their_defaults()
    {
        var file = Synthesizer.Read("""
            title: A test
            tempo: 90
            length: 8
            loop: true
            level: 0.5
            seed: 7
            sampleRate: 22050
            patterns: {a: 'C4 D4'}
            tracks:
              - instrument: pad
                volume: 0.3
                start: 1
                step: 0.5
                gate: 0.6
                transpose: -12
                bend: 2
                vibrato: 0.25
                filter: lowpass
                cutoff: 800
                cutoffEnd: 1200
                resonance: 1.5
                brightness: 0.4
                envelope: {attack: 0.2, decay: 0.3, sustain: 0.5, release: 0.6}
                notes: '@a'
              - notes: 'E4'
            """);
        Assert.Equal(("A test", 90f, 8f, true, 0.5f, 7, 22050), (file.Title, file.Tempo, file.Length, file.Loop, file.Level, file.Seed, file.SampleRate));
        Assert.Equal("C4 D4", file.Patterns["a"]);
        var t = file.Tracks[0];
        Assert.Equal(("pad", 0.3f, 1f, 0.5f, 0.6f, -12, 2f, 0.25f), (t.Instrument, t.Volume, t.Start, t.Step, t.Gate, t.Transpose, t.Bend, t.Vibrato));
        Assert.Equal(("lowpass", 800f, 1200f, 1.5f, 0.4f, "@a"), (t.Filter, t.Cutoff, t.CutoffEnd, t.Resonance, t.Brightness, t.Notes));
        Assert.Equal((0.2f, 0.3f, 0.5f, 0.6f), (t.Envelope!.Attack, t.Envelope.Decay, t.Envelope.Sustain, t.Envelope.Release));
        var plain = file.Tracks[1];
        var defaults = new TrackFile();
        Assert.Equal((defaults.Instrument, defaults.Volume, defaults.Gate, defaults.Resonance, (float?)null, (EnvelopeFile?)null), (plain.Instrument, plain.Volume, plain.Gate, plain.Resonance, plain.CutoffEnd, plain.Envelope));
        // An empty track list can be read, so the defaults are visible here, although FromYaml
        // refuses the same text.
        var bare = Synthesizer.Read("tracks: []");
        Assert.Equal((60f, (float?)null, false, 44100), (bare.Tempo, bare.Length, bare.Loop, bare.SampleRate));
    }

    [Fact]
    public void Rendering_is_deterministic_and_the_seed_changes_the_noise()
    {
        // Crowd, drums and plucked string are rendered together, so the exact comparison of
        // samples covers all three instruments at once.
        const string cheer = "tracks: [{instrument: crowd, notes: 'x:0.5'}, {instrument: drums, notes: 'snare hat clap'}, {instrument: pluck, notes: 'C4 E4'}]";
        var once = Render(cheer);
        Assert.Equal(once, Render(cheer));
        Assert.NotEqual(once, Render("seed: 2\n" + cheer));
    }

    [Theory]
    [InlineData("sine", "A4", 440.0)]
    [InlineData("triangle", "C5", 523.25)]
    [InlineData("pluck", "A3", 220.0)]
    [InlineData("pluck", "E5", 659.26)]
    [InlineData("pluck", "C6", 1046.5)]
    [InlineData("saw", "G3", 196.0)]
    public void Instruments_sound_at_the_written_pitch(string instrument, string note, double hertz)
    {
        var samples = Render($"tracks: [{{instrument: {instrument}, notes: '{note}:1'}}]");
        // Measuring from 0.2 to 0.6 s keeps clear of the note's onset and its release, as one beat
        // at the default tempo lasts 1 s.
        Assert.InRange(Frequency(samples, 44100, 0.2f, 0.6f, hertz), hertz * 0.995, hertz * 1.005);
    }

    [Fact]
    public void The_length_follows_the_notes_and_their_release_or_the_given_length()
    {
        var free = Synthesizer.FromYaml("Free", "tempo: 120\ntracks: [{instrument: sine, envelope: {release: 0.5}, notes: 'C4:2 r:2 C4:1'}]");
        // At tempo 120 a beat lasts 0.5 s, so five beats take 2.5 s, and the release of 0.5 s
        // brings the clip to about 3 s.
        Assert.InRange(free.Length, 2.5f + 0.45f, 2.5f + 0.6f);

        var fixedLength = Synthesizer.FromYaml("Fixed", "tempo: 120\nlength: 8\nloop: true\ntracks: [{instrument: sine, notes: 'C4'}]");
        // A given length is counted in beats and overrides the notes: 8 beats at 120 are 4 s,
        // though the single note ends after 0.5 s.
        Assert.Equal(4f * 44100, fixedLength.Frames);
        Assert.Equal(1, fixedLength.Channels);
    }

    [Fact]
    public void A_loop_folds_what_rings_past_its_end_onto_its_start()
    {
        // one note on the last beat with a long release: in a loop its tail sounds at the start
        const string tracks = "tempo: 60\nlength: 2\ntracks: [{instrument: sine, start: 1, gate: 1, envelope: {attack: 0.01, decay: 0.01, sustain: 1, release: 0.5}, notes: 'A4:1'}]";
        var looped = Render("loop: true\n" + tracks);
        var plain = Render(tracks);
        // The largest absolute sample in a stretch. Samples 100 to 4410 cover roughly the first 2
        // to 100 ms, well before the note itself starts at 1 s.
        float Peak(float[] s, int from, int to) => s[from..to].Max(Math.Abs);
        Assert.True(Peak(looped, 100, 4410) > 0.1f);
        Assert.True(Peak(plain, 100, 4410) < 1e-3f);
        // Folding adds the tail to what is already there, so the looped sound must keep to the
        // same peak limit as the plain one.
        Assert.All((float[][])[looped, plain], s => Assert.True(s.Max(Math.Abs) <= 0.7f + 1e-6f));
    }
}
