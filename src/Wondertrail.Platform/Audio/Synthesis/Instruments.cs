/*
 * Turns the notes of a score track into samples: each instrument computes one note at a time and
 * adds it to a shared mix. An instrument is looked up by name, checks that a note item is a pitch
 * or a hit it can play, reports how long the note sounds, and then draws it from the note's start
 * sample. The table holds one instance per name, so everything that changes during a note lives in
 * locals of Play, not in fields. Noise and random choices come from the note's seed, so the same
 * note with the same settings gives the same samples.
 */
namespace Wondertrail.Platform.Audio.Synthesis;

/// <summary>One item of a note as an instrument plays it.</summary>
internal readonly record struct NoteContext(int SampleRate, int StartSample, float Hold, float Velocity, ulong Seed)
{
    /// <summary>
    /// Semitone number on a scale where 69 is 440 Hz; fractions are allowed. It matters only to
    /// instruments that read Frequency.
    /// </summary>
    public float Pitch { get; init; }

    /// <summary>
    /// The hit's name, by which the drum kit picks its sound; the other instruments do not read it
    /// while playing.
    /// </summary>
    public string? Hit { get; init; }

    /// <summary>
    /// Twelve steps double the frequency: pitch 81 gives 440 * 2^(12/12) = 880 Hz, and pitch 57
    /// gives 220 Hz.
    /// </summary>
    public float Frequency => 440f * MathF.Pow(2f, (Pitch - 69f) / 12f);
}

/// <summary>A sound maker: draws one note into the mix.</summary>
internal abstract class Instrument
{
    /// <summary>
    /// Besides shaping loudness, some instruments take timing from the track's envelope: the
    /// plucked string reads its decay as ringing time, and FM sounds are held for at least attack
    /// plus decay.
    /// </summary>
    public abstract Envelope DefaultEnvelope { get; }

    /// <summary>True for struck sounds that ring through their decay however short the note is written.</summary>
    protected virtual bool Rings => false;

    /// <summary>True when the instrument plays pitches (else hits).</summary>
    protected virtual bool Pitched => true;

    /// <summary>
    /// Rejects an item of the wrong sort with a FormatException. The general pitch-or-hit test
    /// comes first, so an unpitched instrument's CheckHit can rely on Hit not being null.
    /// </summary>
    public void Check(NoteItem item)
    {
        if (Pitched && item.Hit is not null)
        {
            throw new FormatException($"'{item.Hit}' is a hit; this instrument plays pitches");
        }

        if (!Pitched && item.Hit is null)
        {
            throw new FormatException("this instrument plays hits (x, kick, snare, hat, openhat, clap), not pitches");
        }

        CheckHit(item);
    }

    /// <summary>Seconds the note sounds, from its start, for a note written <paramref name="noteSeconds"/> long.</summary>
    public virtual float Tail(ScoreTrack track, float noteSeconds) =>
        HoldOf(track, noteSeconds * Math.Clamp(track.File.Gate, 0.01f, 1f)) + Math.Max(0.001f, track.Envelope.Release);

    /// <summary>
    /// Adds the note to the mix from StartSample on. The hold in the note is used as given; the
    /// track's gate is applied in Tail but not here. An override that sounds longer than hold plus
    /// release needs its own Tail, as the two must agree on the length.
    /// </summary>
    public abstract void Play(ScoreTrack track, NoteContext note, MixTarget mix);

    /// <summary>
    /// Lets an instrument narrow the hits it accepts by throwing FormatException. Pitched
    /// instruments reach it too, with a null Hit, and this empty version accepts them.
    /// </summary>
    protected virtual void CheckHit(NoteItem item)
    {
    }

    /// <summary>
    /// Stretches the hold of ringing instruments to cover attack and decay. A bell with its default
    /// envelope, written for 0.2 s, is held 0.002 + 1.8 = 1.802 s. Tail uses the same rule, so the
    /// reported length matches what is drawn.
    /// </summary>
    protected float HoldOf(ScoreTrack track, float hold) => Rings ? Math.Max(hold, track.Envelope.Attack + track.Envelope.Decay) : hold;

    /// <summary>
    /// Rounds up so that a partly covered last sample is still drawn.
    /// </summary>
    protected static int Samples(float seconds, int rate) => (int)MathF.Ceiling(seconds * rate);
}

/// <summary>The instruments by name.</summary>
internal static class Instruments
{
    /// <summary>
    /// Lookup is case-sensitive. The instances are shared by all notes of that name, which works
    /// because they keep no state between calls to Play.
    /// </summary>
    private static readonly Dictionary<string, Instrument> ByName = new()
    {
        ["sine"] = new Tone(ToneShape.Sine),
        ["square"] = new Tone(ToneShape.Square),
        ["triangle"] = new Tone(ToneShape.Triangle),
        ["saw"] = new Tone(ToneShape.Saw),
        ["organ"] = new Tone(ToneShape.Organ),
        ["pad"] = new Tone(ToneShape.Pad),
        ["brass"] = new Tone(ToneShape.Brass),
        ["pluck"] = new Pluck(),
        ["bell"] = new Fm(ratio: 1.4f, index: 3.5f, indexDecay: 0f, bell: true),
        ["mallet"] = new Fm(ratio: 4f, index: 2.2f, indexDecay: 0.025f, bell: false),
        ["noise"] = new Noise(),
        ["crowd"] = new Crowd(),
        ["drums"] = new Drums(),
    };

    public static IEnumerable<string> Names => ByName.Keys;

    /// <summary>
    /// An unknown name throws a FormatException that lists the known ones, so a misspelling in a
    /// score can be corrected from the message.
    /// </summary>
    public static Instrument Find(string name) =>
        ByName.TryGetValue(name, out var instrument)
            ? instrument
            : throw new FormatException($"no instrument '{name}' (there are {string.Join(", ", ByName.Keys)})");
}

internal enum ToneShape
{
    Sine,
    Square,
    Triangle,
    Saw,
    Organ,
    Pad,
    Brass,
}

/// <summary>Oscillators, with glide, vibrato and an optional filter; pads and brass bring their own lowpass.</summary>
internal sealed class Tone(ToneShape shape) : Instrument
{
    /// <summary>
    /// Offsets of the pad's three saws, divided by 12 when used: the outer two run about 0.58%
    /// below and above the middle one. At 440 Hz that is roughly 2.6 Hz, heard as a slow beating.
    /// </summary>
    private static readonly float[] PadDetune = [-0.07f, 0f, 0.07f];

    public override Envelope DefaultEnvelope => shape switch
    {
        ToneShape.Pad => new Envelope(0.35f, 0.4f, 0.8f, 0.7f),
        ToneShape.Brass => new Envelope(0.04f, 0.15f, 0.75f, 0.12f),
        ToneShape.Organ => new Envelope(0.01f, 0.05f, 0.9f, 0.08f),
        _ => new Envelope(0.005f, 0.1f, 0.8f, 0.1f),
    };

    public override void Play(ScoreTrack track, NoteContext note, MixTarget mix)
    {
        var file = track.File;
        var rate = note.SampleRate;
        var hold = HoldOf(track, note.Hold);
        // The release gets at least 1 ms, the same floor Envelope.Level uses, so the loop ends
        // where the level reaches zero.
        var total = hold + Math.Max(0.001f, track.Envelope.Release);
        var count = Samples(total, rate);
        var f0 = note.Frequency;
        var kind = track.Filter;
        var cutoff = file.Cutoff;
        // The pattern covers both shapes, so the test reads: no filter chosen, and the shape is
        // pad or brass. A filter set on the track keeps its own kind and cutoff. With the built-in
        // lowpass a CutoffEnd still applies, sweeping a pad from 1800 Hz to that value.
        if (kind == FilterKind.None && shape is ToneShape.Pad or ToneShape.Brass)
        {
            kind = FilterKind.Lowpass;
            cutoff = shape == ToneShape.Pad ? 1800f : 2200f;
        }

        var filter = new StateVariableFilter(rate, cutoff > 0 ? cutoff : 1000f, file.Resonance);
        var cutoffEnd = file.CutoffEnd ?? cutoff;
        Span<double> phases = stackalloc double[3];
        var noise = new NoiseSource(note.Seed);
        // Random starting phases keep the pad's saws from beginning in step, which would give
        // every note the same sharp edge. They come from the seed, so they repeat from one
        // rendering to the next.
        for (var p = 0; p < phases.Length; p++)
        {
            phases[p] = noise.NextUnit();
        }

        // The switch binds tighter than the multiplication, so velocity scales the chosen factor:
        // a square at velocity 0.8 gets 0.4. The factors lower the shapes that are rich in
        // harmonics or sum several oscillators.
        var gain = note.Velocity * shape switch
        {
            ToneShape.Square or ToneShape.Saw => 0.5f,
            ToneShape.Pad => 0.35f,
            ToneShape.Organ => 0.55f,
            ToneShape.Brass => 0.6f,
            _ => 1f,
        };
        // When neither bend nor vibrato is set the frequency stays at f0, which saves a power per
        // sample.
        var moving = file.Bend != 0f || file.Vibrato != 0f;
        // A sweep is a ratio of two cutoffs, so both must be above zero.
        var sweeping = cutoff > 0 && cutoffEnd > 0 && cutoffEnd != cutoff;
        var freq = f0;
        for (var s = 0; s < count; s++)
        {
            var t = s / (float)rate;
            var env = track.Envelope.Level(t, hold);
            if (moving)
            {
                // The bend grows evenly over the hold and then stays: a bend of 12 semitones on a
                // 1 s hold is at 6 after 0.5 s, and at 12 throughout the release. The floor on the
                // hold avoids dividing by zero.
                var semis = file.Bend * Math.Min(1f, t / Math.Max(hold, 1e-3f));
                // Vibrato swings 5.5 times a second and fades in over the first 0.2 s, so the note
                // starts on its true pitch.
                semis += file.Vibrato * MathF.Sin(2f * MathF.PI * 5.5f * t) * Math.Min(1f, t / 0.2f);
                freq = f0 * MathF.Pow(2f, semis / 12f);
            }

            var inc = freq / rate;
            float value;
            switch (shape)
            {
                case ToneShape.Sine:
                    value = Oscillator.Sine(phases[0]);
                    break;
                case ToneShape.Square:
                    value = Oscillator.Square(phases[0], inc);
                    break;
                case ToneShape.Triangle:
                    value = Oscillator.Triangle(phases[0]);
                    break;
                case ToneShape.Saw:
                    value = Oscillator.Saw(phases[0], inc);
                    break;
                case ToneShape.Organ:
                    var ph = phases[0];
                    // Harmonics one to four at falling strength. Wrapping each multiplied phase to
                    // below 1 leaves the sine unchanged, as it repeats every whole turn.
                    value = Oscillator.Sine(ph) + (0.5f * Oscillator.Sine(ph * 2 % 1)) + (0.25f * Oscillator.Sine(ph * 3 % 1)) + (0.12f * Oscillator.Sine(ph * 4 % 1));
                    break;
                case ToneShape.Pad:
                    value = 0f;
                    for (var p = 0; p < 3; p++)
                    {
                        // The oscillator needs the detuned step, not inc, because its edge
                        // smoothing spans one step of the phase it is given.
                        var detuned = inc * (1 + (PadDetune[p] / 12f));
                        value += Oscillator.Saw(phases[p], detuned);
                        phases[p] += detuned;
                        phases[p] -= Math.Floor(phases[p]);
                    }

                    value += 0.5f * Oscillator.Sine(phases[0] * 0.5);
                    break;
                default:
                    // Brass is the remaining shape: a saw with a quieter square on its own phase,
                    // which is advanced here because the shared step below moves only the first
                    // one.
                    value = Oscillator.Saw(phases[0], inc) + (0.3f * Oscillator.Square(phases[1], inc));
                    phases[1] += inc;
                    phases[1] -= Math.Floor(phases[1]);
                    break;
            }

            // The pad has already advanced its phases in its own loop; stepping the first again
            // would raise that saw's pitch.
            if (shape != ToneShape.Pad)
            {
                phases[0] += inc;
                // Keeps the phase in 0..1, the range the triangle and the smoothed edges of saw
                // and square are written for.
                phases[0] -= Math.Floor(phases[0]);
            }

            if (kind != FilterKind.None)
            {
                // The coefficients need a tangent, so they are renewed only every 16 samples,
                // starting with sample 0.
                if ((s & 15) == 0 && (sweeping || shape == ToneShape.Brass))
                {
                    // The sweep is geometric, so it covers equal musical intervals in equal times:
                    // from 400 to 1600 Hz it passes 800 Hz halfway through the note, release
                    // included.
                    var c = sweeping ? cutoff * MathF.Pow(cutoffEnd / cutoff, Math.Min(1f, t / total)) : cutoff;
                    if (shape == ToneShape.Brass)
                    {
                        // Brass brightens with loudness: with a 2200 Hz cutoff the filter sits at
                        // 550 Hz when the level is 0 and opens to 2200 Hz at full level.
                        c *= 0.25f + (0.75f * env);
                    }

                    filter.SetCutoff(c);
                }

                value = filter.Process(value, kind);
            }

            mix.Add(note.StartSample + s, value * env * gain);
        }
    }
}

/// <summary>A plucked string (Karplus–Strong). Its envelope's decay is how long the string rings.</summary>
internal sealed class Pluck : Instrument
{
    /// <summary>
    /// With sustain at 1 the decay leaves the level flat, so the fading during the hold comes from
    /// the string loop alone.
    /// </summary>
    public override Envelope DefaultEnvelope => new(0.001f, 1.2f, 1f, 0.12f);

    public override void Play(ScoreTrack track, NoteContext note, MixTarget mix)
    {
        var rate = note.SampleRate;
        var period = rate / note.Frequency;
        // the two-point average delays by half a sample less than the line's length; a first-order all-pass adds
        // the fraction (kept between 0.1 and 1.1 samples, where it is well behaved)
        var length = Math.Max(2, (int)MathF.Floor(period + 0.4f));
        var frac = Math.Clamp(period + 0.5f - length, 0.1f, 1.1f);
        var allpass = (1f - frac) / (1f + frac);
        var line = new float[length];
        var noise = new NoiseSource(note.Seed);
        var smooth = Math.Clamp(0.15f + (0.5f * track.File.Brightness), 0.05f, 1f);
        var last = 0f;
        for (var i = 0; i < length; i++)
        {
            // A one-pole lowpass over the noise that excites the string: higher brightness follows
            // the noise more closely and leaves more treble.
            last += smooth * (noise.NextSigned() - last);
            line[i] = last;
        }

        // A constant offset would pass through the averaging loop nearly undamped and linger under
        // the note, so the mean is removed first.
        var mean = line.Average();
        for (var i = 0; i < length; i++)
        {
            line[i] -= mean;
        }

        var ringing = Math.Max(0.05f, track.Envelope.Decay);
        // Loss per trip round the line, chosen so that the level falls to a thousandth (-60 dB)
        // after the ringing time. At 440 Hz and 1.2 s that is 528 trips of about 0.987 each; the
        // averaging damps high harmonics sooner.
        var loss = MathF.Pow(10f, -3f / (ringing * note.Frequency));
        var hold = note.Hold;
        var count = Samples(hold + Math.Max(0.001f, track.Envelope.Release), rate);
        float apIn = 0f, apOut = 0f;
        var index = 0;
        for (var s = 0; s < count; s++)
        {
            var current = line[index];
            var next = line[(index + 1) % length];
            var averaged = loss * 0.5f * (current + next);
            var tuned = (allpass * averaged) + apIn - (allpass * apOut);
            apIn = averaged;
            apOut = tuned;
            // The sample just read is replaced by its filtered successor, to be heard one period
            // later. The neighbour must be read before this, since in a short line it feeds the
            // same average.
            line[index] = tuned;
            index = (index + 1) % length;
            var env = track.Envelope.Level(s / (float)rate, hold);
            mix.Add(note.StartSample + s, current * env * note.Velocity);
        }
    }
}

/// <summary>Two-operator FM: a bell (inharmonic ratio, index following the envelope) or a mallet (quick bright strike).</summary>
internal sealed class Fm(float ratio, float index, float indexDecay, bool bell) : Instrument
{
    /// <summary>
    /// Both fall to a sustain of 0, so a note written longer than the decay does not drone on.
    /// </summary>
    public override Envelope DefaultEnvelope => bell ? new Envelope(0.002f, 1.8f, 0f, 0.3f) : new Envelope(0.001f, 0.45f, 0f, 0.05f);

    protected override bool Rings => true;

    public override void Play(ScoreTrack track, NoteContext note, MixTarget mix)
    {
        var rate = note.SampleRate;
        var hold = HoldOf(track, note.Hold);
        var count = Samples(hold + Math.Max(0.001f, track.Envelope.Release), rate);
        var fc = note.Frequency;
        var fm = fc * ratio;
        var depth = index * track.File.Brightness;
        double pc = 0, pm = 0;
        for (var s = 0; s < count; s++)
        {
            var t = s / (float)rate;
            var env = track.Envelope.Level(t, hold);
            // The mallet's modulation starts at 1.15 times the depth and drops within a few
            // hundredths of a second to 0.15, leaving a nearly pure tone; the bell's follows the
            // envelope, so it grows duller as it fades.
            var i = indexDecay > 0 ? depth * (0.15f + MathF.Exp(-t / indexDecay)) : depth * env;
            var value = MathF.Sin((float)(2 * Math.PI * pc) + (i * MathF.Sin((float)(2 * Math.PI * pm))));
            pc = (pc + (fc / rate)) % 1.0;
            pm = (pm + (fm / rate)) % 1.0;
            mix.Add(note.StartSample + s, value * env * note.Velocity * 0.8f);
        }
    }
}

/// <summary>Filtered white noise, the filter optionally sweeping (whooshes, wind, swishes).</summary>
internal sealed class Noise : Instrument
{
    public override Envelope DefaultEnvelope => new(0.01f, 0.1f, 0.8f, 0.1f);

    protected override bool Pitched => false;

    public override void Play(ScoreTrack track, NoteContext note, MixTarget mix)
    {
        var file = track.File;
        var rate = note.SampleRate;
        var hold = note.Hold;
        var total = hold + Math.Max(0.001f, track.Envelope.Release);
        var count = Samples(total, rate);
        // With no filter on the track the noise gets a bandpass, so the cutoff always shapes the
        // sound.
        var kind = track.Filter == FilterKind.None ? FilterKind.Bandpass : track.Filter;
        var cutoff = file.Cutoff > 0 ? file.Cutoff : 1000f;
        var cutoffEnd = file.CutoffEnd ?? cutoff;
        var filter = new StateVariableFilter(rate, cutoff, file.Resonance);
        var noise = new NoiseSource(note.Seed);
        for (var s = 0; s < count; s++)
        {
            var t = s / (float)rate;
            if ((s & 15) == 0 && cutoffEnd != cutoff)
            {
                filter.SetCutoff(cutoff * MathF.Pow(cutoffEnd / cutoff, Math.Min(1f, t / total)));
            }

            var value = filter.Process(noise.NextSigned(), kind);
            mix.Add(note.StartSample + s, value * track.Envelope.Level(t, hold) * note.Velocity);
        }
    }

    protected override void CheckHit(NoteItem item)
    {
        if (item.Hit != "x")
        {
            throw new FormatException($"'{item.Hit}': noise plays x");
        }
    }
}

/// <summary>A crowd: many voices of formant-filtered noise and buzz swelling in and out, the voices rising as they cheer.</summary>
internal sealed class Crowd : Instrument
{
    public override Envelope DefaultEnvelope => new(0.25f, 0.5f, 0.8f, 0.8f);

    protected override bool Pitched => false;

    public override void Play(ScoreTrack track, NoteContext note, MixTarget mix)
    {
        var rate = note.SampleRate;
        var hold = note.Hold;
        var total = hold + Math.Max(0.001f, track.Envelope.Release);
        var count = Samples(total, rate);
        var noise = new NoiseSource(note.Seed);
        // Brightness sets the number of voices here: 1 gives 12, with limits of 3 and 40.
        var people = Math.Clamp((int)(12 * track.File.Brightness), 3, 40);
        var buffer = new float[count];
        for (var p = 0; p < people; p++)
        {
            // These draws share one stream, so adding, removing or reordering any changes every
            // later voice for the same seed.
            var formant = 500f + (900f * noise.NextUnit());
            var low = new StateVariableFilter(rate, formant, 3f);
            var high = new StateVariableFilter(rate, formant * 2.3f, 4f);
            var pitch = 200f + (260f * noise.NextUnit());
            var rise = 2f + (5f * noise.NextUnit());
            var onset = 0.25f * noise.NextUnit();
            var wobbleRate = 2.5f + (4f * noise.NextUnit());
            var wobblePhase = noise.NextUnit() * 6.283f;
            var loud = 0.5f + (0.5f * noise.NextUnit());
            var voiced = 0.3f + (0.5f * noise.NextUnit());
            // The multiplication is done before the XOR. Counting from 1 keeps the first voice's
            // noise apart from the stream that supplies the random settings.
            var voice = new NoiseSource(note.Seed ^ (ulong)(p + 1) * 0x9E3779B97F4A7C15UL);
            double phase = 0;
            for (var s = 0; s < count; s++)
            {
                var t = s / (float)rate;
                if (t < onset)
                {
                    continue;
                }

                // Each voice fades in over 0.15 s from its onset, then wobbles between 0.3 and 1
                // of its strength.
                var swell = Math.Min(1f, (t - onset) / 0.15f) * (0.65f + (0.35f * MathF.Sin((2f * MathF.PI * wobbleRate * t) + wobblePhase)));
                var f = pitch * MathF.Pow(2f, rise * Math.Min(1f, t / Math.Max(0.1f, hold)) / 12f);
                phase = (phase + (f / rate)) % 1.0;
                var source = ((1f - voiced) * voice.NextSigned()) + (voiced * Oscillator.Saw(phase, f / rate));
                var value = low.Process(source, FilterKind.Bandpass) + (0.5f * high.Process(source, FilterKind.Bandpass));
                buffer[s] += value * swell * loud;
            }
        }

        for (var s = 0; s < count; s++)
        {
            // Independent voices add up in power, not amplitude, so dividing by the square root of
            // their number keeps the loudness about even for small and large crowds.
            mix.Add(note.StartSample + s, buffer[s] * track.Envelope.Level(s / (float)rate, hold) * note.Velocity / MathF.Sqrt(people));
        }
    }

    protected override void CheckHit(NoteItem item)
    {
        if (item.Hit != "x")
        {
            throw new FormatException($"'{item.Hit}': a crowd plays x");
        }
    }
}

/// <summary>A small drum kit: kick, snare, closed and open hi-hat, hand clap. Each hit has its own fixed length.</summary>
internal sealed class Drums : Instrument
{
    public override Envelope DefaultEnvelope => new(0f, 0f, 1f, 0f);

    protected override bool Pitched => false;

    /// <summary>
    /// Hits ignore the written length. The longest, the open hat, lasts 0.5 s, so 0.6 s covers them
    /// all; a longer hit would need this raised.
    /// </summary>
    public override float Tail(ScoreTrack track, float noteSeconds) => 0.6f;

    public override void Play(ScoreTrack track, NoteContext note, MixTarget mix)
    {
        var rate = note.SampleRate;
        var noise = new NoiseSource(note.Seed);
        var v = note.Velocity;
        switch (note.Hit)
        {
            case "kick" or "k":
                {
                    double phase = 0;
                    var count = Samples(0.45f, rate);
                    for (var s = 0; s < count; s++)
                    {
                        var t = s / (float)rate;
                        // The pitch drops from 158 Hz towards 48 Hz, reaching about 88 Hz after
                        // 0.035 s. Because it changes, the phase is accumulated step by step.
                        var f = 48f + (110f * MathF.Exp(-t / 0.035f));
                        phase = (phase + (f / rate)) % 1.0;
                        var click = t < 0.004f ? 0.3f * noise.NextSigned() * (1f - (t / 0.004f)) : 0f;
                        mix.Add(note.StartSample + s, ((Oscillator.Sine(phase) * MathF.Exp(-t / 0.16f)) + click) * v);
                    }

                    break;
                }

            case "snare" or "s":
                {
                    var filter = new StateVariableFilter(rate, 1800f, 0.8f);
                    double phase = 0;
                    var count = Samples(0.3f, rate);
                    for (var s = 0; s < count; s++)
                    {
                        var t = s / (float)rate;
                        phase = (phase + (190.0 / rate)) % 1.0;
                        var tone = 0.45f * Oscillator.Sine(phase) * MathF.Exp(-t / 0.05f);
                        var rattle = 0.9f * filter.Process(noise.NextSigned(), FilterKind.Highpass) * MathF.Exp(-t / 0.075f);
                        mix.Add(note.StartSample + s, (tone + rattle) * v * 0.8f);
                    }

                    break;
                }

            case "hat" or "h" or "openhat" or "oh":
                {
                    var open = note.Hit is "openhat" or "oh";
                    var filter = new StateVariableFilter(rate, 7500f, 0.8f);
                    var decay = open ? 0.14f : 0.022f;
                    var count = Samples(open ? 0.5f : 0.12f, rate);
                    for (var s = 0; s < count; s++)
                    {
                        var t = s / (float)rate;
                        mix.Add(note.StartSample + s, filter.Process(noise.NextSigned(), FilterKind.Highpass) * MathF.Exp(-t / decay) * v * 0.45f);
                    }

                    break;
                }

            // Takes clap and every name not matched above.
            default:
                {
                    var filter = new StateVariableFilter(rate, 1200f, 1.3f);
                    var count = Samples(0.3f, rate);
                    for (var s = 0; s < count; s++)
                    {
                        var t = s / (float)rate;
                        var env = 0f;
                        for (var b = 0; b < 3; b++)
                        {
                            var tb = t - (b * 0.011f);
                            // Three bursts begin 11 ms apart, each fading within its own slot, to
                            // sound like several hands.
                            env = tb >= 0 && tb < 0.011f ? Math.Max(env, MathF.Exp(-tb / 0.004f)) : env;
                        }

                        // The last, longer fade takes over at 0.033 s, exactly where the third
                        // burst's slot ends.
                        env = Math.Max(env, t >= 0.033f ? 0.8f * MathF.Exp(-(t - 0.033f) / 0.07f) : 0f);
                        mix.Add(note.StartSample + s, filter.Process(noise.NextSigned(), FilterKind.Bandpass) * env * v * 1.6f);
                    }

                    break;
                }
        }
    }

    protected override void CheckHit(NoteItem item)
    {
        // Only the generic x is refused here, since it does not say which drum to strike.
        if (item.Hit is "x")
        {
            throw new FormatException("drums play kick, snare, hat, openhat or clap, not x");
        }
    }
}
