/*
 * Loads YAML text into a node tree, then walks its mappings and copies recognised keys into a
 * SoundFile with its tracks and envelopes. Read handles the top level and hands list items to
 * ReadTrack, which hands envelopes to ReadEnvelope; all three take their pairs from Entries and
 * convert values with the small typed helpers at the end. Absent keys keep the defaults set in the
 * SoundFile classes. Only shape and value types are checked here: ranges, instrument names and
 * note texts are checked later by Score.Build.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Wondertrail.Platform.Audio.Synthesis;

/// <summary>
/// Reads a clip description from its YAML text, key by key, into a <see cref="SoundFile"/>. Written out by hand
/// rather than mapped by reflection: a scene's first load reads the descriptions of the clips it names, and a
/// mapping built from the classes at run time costs more than the reading itself the first time in a process.
/// </summary>
internal static class SoundFileReader
{
    public static SoundFile Read(string yaml)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlException ex)
        {
            // An inner exception, where there is one, supplies the message, while the position
            // comes from the outer one.
            throw new InvalidDataException($"line {ex.Start.Line}: {(ex.InnerException ?? ex).Message}", ex);
        }

        // Only the first YAML document counts. Blank text is refused as empty, but "{}" passes
        // with all defaults and fails later in Score.Build for want of tracks.
        var root = stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
        if (root is null || IsNull(root))
        {
            throw new InvalidDataException("the description is empty");
        }

        var file = new SoundFile();
        foreach (var (key, value) in Entries(root, "a description"))
        {
            switch (key)
            {
                case "title":
                    file.Title = NullableText(value, key);
                    break;
                case "tempo":
                    file.Tempo = Float(value, key);
                    break;
                case "length":
                    // An empty or null value means the same as leaving the key out: the length is
                    // worked out from the notes. A key without this test, such as tempo, faults on
                    // an empty value.
                    file.Length = IsNull(value) ? null : Float(value, key);
                    break;
                case "loop":
                    file.Loop = Flag(value, key);
                    break;
                case "level":
                    file.Level = Float(value, key);
                    break;
                case "seed":
                    file.Seed = Whole(value, key);
                    break;
                case "sampleRate":
                    file.SampleRate = Whole(value, key);
                    break;
                case "patterns":
                    file.Patterns = [];
                    foreach (var (name, notes) in Entries(value, "patterns"))
                    {
                        // Pattern texts are stored unparsed, so a mistake inside one shows up only
                        // when a track plays it.
                        file.Patterns[name] = Text(notes, name);
                    }

                    break;
                case "tracks":
                    // The collection expression runs ReadTrack at once, so a fault in a track
                    // surfaces here and not when the list is first used.
                    file.Tracks = [.. Items(value, "tracks").Select(ReadTrack)];
                    break;
                default:
                    // Refusing unknown keys keeps a misspelt one from silently leaving a default
                    // in place. Case matters, so "Tempo" is unknown. The list in the message is
                    // written by hand and must be kept in step with the cases.
                    throw Unknown(value, key, "a description", "title, tempo, length, loop, level, seed, sampleRate, patterns, tracks");
            }
        }

        return file;
    }

    /// <summary>
    /// An empty list item yields no entries and so becomes a track with all defaults: a sine with
    /// no notes.
    /// </summary>
    private static TrackFile ReadTrack(YamlNode node)
    {
        var track = new TrackFile();
        foreach (var (key, value) in Entries(node, "a track"))
        {
            switch (key)
            {
                case "instrument":
                    track.Instrument = Text(value, key);
                    break;
                case "volume":
                    track.Volume = Float(value, key);
                    break;
                case "start":
                    track.Start = Float(value, key);
                    break;
                case "step":
                    track.Step = Float(value, key);
                    break;
                case "gate":
                    track.Gate = Float(value, key);
                    break;
                case "transpose":
                    track.Transpose = Whole(value, key);
                    break;
                case "bend":
                    track.Bend = Float(value, key);
                    break;
                case "vibrato":
                    track.Vibrato = Float(value, key);
                    break;
                case "filter":
                    track.Filter = NullableText(value, key);
                    break;
                case "cutoff":
                    track.Cutoff = Float(value, key);
                    break;
                case "cutoffEnd":
                    track.CutoffEnd = IsNull(value) ? null : Float(value, key);
                    break;
                case "resonance":
                    track.Resonance = Float(value, key);
                    break;
                case "brightness":
                    track.Brightness = Float(value, key);
                    break;
                case "envelope":
                    // Null leaves the choice to the instrument's default envelope in Score.Build.
                    // Once a mapping is written, even one with only "attack", the remaining values
                    // come from EnvelopeFile's defaults and not from the instrument's.
                    track.Envelope = IsNull(value) ? null : ReadEnvelope(value);
                    break;
                case "notes":
                    track.Notes = Text(value, key);
                    break;
                default:
                    throw Unknown(value, key, "a track", "instrument, volume, start, step, gate, transpose, bend, vibrato, filter, cutoff, cutoffEnd, resonance, brightness, envelope, notes");
            }
        }

        return track;
    }

    private static EnvelopeFile ReadEnvelope(YamlNode node)
    {
        var envelope = new EnvelopeFile();
        foreach (var (key, value) in Entries(node, "an envelope"))
        {
            switch (key)
            {
                case "attack":
                    envelope.Attack = Float(value, key);
                    break;
                case "decay":
                    envelope.Decay = Float(value, key);
                    break;
                case "sustain":
                    envelope.Sustain = Float(value, key);
                    break;
                case "release":
                    envelope.Release = Float(value, key);
                    break;
                default:
                    throw Unknown(value, key, "an envelope", "attack, decay, sustain, release");
            }
        }

        return envelope;
    }

    /// <summary>
    /// Runs lazily, so its faults are thrown while the caller loops, possibly after earlier keys
    /// were stored; the half-filled object is then lost with the exception. A null node yields no
    /// pairs, which makes an empty section equal to one with no keys.
    /// </summary>
    private static IEnumerable<(string Key, YamlNode Value)> Entries(YamlNode node, string what)
    {
        if (IsNull(node))
        {
            yield break;
        }

        if (node is not YamlMappingNode map)
        {
            throw Fault(node, $"{what} is a mapping of names to values");
        }

        foreach (var (key, value) in map.Children)
        {
            // Keys must be scalars but need not look like words: a pattern named 1 arrives as the
            // text "1". A list or mapping used as a key is a fault.
            yield return (key is YamlScalarNode { Value: { } k } ? k : throw Fault(key, $"the names in {what} are plain words"), value);
        }
    }

    /// <summary>
    /// Null counts as an empty list. A single track written without its leading dash is a mapping
    /// and is refused.
    /// </summary>
    private static IEnumerable<YamlNode> Items(YamlNode node, string what) =>
        IsNull(node) ? [] : node is YamlSequenceNode seq ? seq.Children : throw Fault(node, $"{what} is a list");

    /// <summary>
    /// The line reported is the value's, which for a nested mapping can be the one below the
    /// misspelt key.
    /// </summary>
    private static InvalidDataException Unknown(YamlNode value, string key, string what, string known) =>
        Fault(value, $"unknown key '{key}' in {what} (known: {known})");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static InvalidDataException Fault(YamlNode node, string message) => new($"line {node.Start.Line}: {message}");

    /// <summary>
    /// The style test separates a missing value from quoted text: a title with nothing after the
    /// colon is null, whereas one written as "" or "null" in quotes stays a string.
    /// </summary>
    private static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    private static string? NullableText(YamlNode node, string key) => IsNull(node) ? null : Text(node, key);

    /// <summary>
    /// Takes a scalar's text whatever it looks like, so a title of 808 becomes "808". Null
    /// spellings are not special here; keys that may be null go through NullableText.
    /// </summary>
    private static string Text(YamlNode node, string key) =>
        node is YamlScalarNode { Value: { } text } ? text : throw Fault(node, $"{key}: expected a text, found {Shown(node)}");

    /// <summary>
    /// The scalar's style is ignored, so a quoted number is read too. Range is left to Score.Build:
    /// a tempo of -5 is read here and refused there.
    /// </summary>
    private static float Float(YamlNode node, string key) =>
        node is YamlScalarNode { Value: { } text } && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Fault(node, $"{key}: expected a number, found {Shown(node)}");

    /// <summary>
    /// Accepts a sign, as transpose needs for -12, but refuses "1.5" and values beyond the range of
    /// int.
    /// </summary>
    private static int Whole(YamlNode node, string key) =>
        node is YamlScalarNode { Value: { } text } && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Fault(node, $"{key}: expected a whole number, found {Shown(node)}");

    /// <summary>
    /// Accepts true and false in any letter case; other YAML habits such as "yes", "on" or 1 are
    /// faults.
    /// </summary>
    private static bool Flag(YamlNode node, string key) => node is YamlScalarNode { Value: { } text } && bool.TryParse(text, out var value)
        ? value
        : throw Fault(node, $"{key}: expected true or false, found {Shown(node)}");

    private static string Shown(YamlNode node) => node is YamlScalarNode { Value: { } text } ? $"'{text}'" : "a list or mapping";
}
