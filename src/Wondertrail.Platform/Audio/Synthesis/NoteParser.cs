/*
 * Turns a track's note text into events placed in beats, in two passes. Expand first flattens
 * groups, repeats and patterns into a plain list of tokens, calling itself for each pattern
 * played. ParseToken then reads a token into items, duration and loudness, while Parse alone keeps
 * the running time, so tokens follow one another without overlap. Bad input raises
 * FormatException, which Score.Build catches and rethrows with the track's number.
 */
using System.Globalization;

namespace Wondertrail.Platform.Audio.Synthesis;

/// <summary>One sounding item of a note event: a pitch (MIDI number, A4 = 69) or a named hit.</summary>
internal readonly record struct NoteItem(float Pitch, string? Hit);

/// <summary>A note, chord or hit at a time, in beats from the track's start.</summary>
internal sealed record NoteEvent(float Start, float Duration, float Velocity, NoteItem[] Items);

/// <summary>Reads the note language of sound files.</summary>
internal static class NoteParser
{
    /// <summary>
    /// Depth 0 is the track's own text and 16 is still accepted, so a pattern that plays itself
    /// ends in a FormatException rather than a stack overflow.
    /// </summary>
    private const int MaxDepth = 16;
    /// <summary>
    /// Matching is case-sensitive, and these lower-case names cannot collide with pitches, which
    /// start with a capital A to G. Short forms stay as written in NoteItem.Hit, so instruments
    /// must know them too.
    /// </summary>
    private static readonly HashSet<string> Hits = ["x", "kick", "k", "snare", "s", "hat", "h", "openhat", "oh", "clap", "cl"];

    /// <summary>The events of a note text; the total length in beats comes back in <paramref name="length"/>.</summary>
    /// <exception cref="FormatException">A token, pattern or repeat is not understood.</exception>
    public static List<NoteEvent> Parse(string notes, IReadOnlyDictionary<string, string> patterns, float step, out float length)
    {
        var tokens = new List<string>();
        Expand(notes, patterns, tokens, 0);
        var events = new List<NoteEvent>();
        var time = 0f;
        foreach (var token in tokens)
        {
            var (items, duration, velocity) = ParseToken(token, step);
            if (items.Length > 0)
            {
                events.Add(new NoteEvent(time, duration, velocity, items));
            }

            // Rests advance the time although they add no event: with a step of 1, "C4 r:2 E4"
            // puts events at 0 and 3 and gives a length of 4.
            time += duration;
        }

        length = time;
        return events;
    }

    /// <summary>The MIDI number of a pitch name such as C4 (60), F#5, Bb3 or A4 (69); null when it is no pitch.</summary>
    public static int? ParsePitch(string text)
    {
        if (text.Length < 2 || text[0] < 'A' || text[0] > 'G')
        {
            return null;
        }

        // Indexed from A, but octaves begin at C, so A and B hold the highest offsets.
        int[] semis = [9, 11, 0, 2, 4, 5, 7];
        var value = semis[text[0] - 'A'];
        var i = 1;
        // Accidentals add up and may cross an octave: Bb3 is 12 * 4 + 11 - 1 = 58, and Cb4 is 59.
        while (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            value += text[i] == '#' ? 1 : -1;
            i++;
        }

        return int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) && octave is >= -1 and <= 9
            ? (12 * (octave + 1)) + value
            : null;
    }

    private static void Expand(string text, IReadOnlyDictionary<string, string> patterns, List<string> into, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new FormatException("patterns nest too deeply (does one play itself?)");
        }

        // A space goes before ')' but not after it, so that ")*4" survives the split as one token.
        // '|' is split away like white space and has no effect on timing.
        var raw = text.Replace("(", " ( ", StringComparison.Ordinal).Replace(")", " )", StringComparison.Ordinal)
            .Split((char[])[' ', '\t', '\r', '\n', '|'], StringSplitOptions.RemoveEmptyEntries);
        // The stack belongs to this call, so brackets must balance within each pattern's own text;
        // a group cannot open in one pattern and close in another.
        var stack = new Stack<List<string>>();
        var current = into;
        foreach (var token in raw)
        {
            if (token == "(")
            {
                // The enclosing list waits on the stack while the group collects its tokens in a
                // fresh one.
                stack.Push(current);
                current = [];
            }
            else if (token.StartsWith(')'))
            {
                if (stack.Count == 0)
                {
                    throw new FormatException("a ')' without its '('");
                }

                var times = 1;
                // A bare ')' plays the group once. Otherwise '*' and plain digits from 1 to 1000
                // must follow; ")*0", ")*-2" and ")C4" are refused.
                if (token.Length > 1 && (token[1] != '*' || !int.TryParse(token.AsSpan(2), NumberStyles.None, CultureInfo.InvariantCulture, out times) || times is < 1 or > 1000))
                {
                    throw new FormatException($"'{token}' is no repeat (write ')*4')");
                }

                var group = current;
                current = stack.Pop();
                for (var n = 0; n < times; n++)
                {
                    current.AddRange(group);
                }
            }
            else if (token.StartsWith('@'))
            {
                var name = token[1..];
                if (!patterns.TryGetValue(name, out var body))
                {
                    throw new FormatException($"no pattern named '{name}'");
                }

                Expand(body, patterns, current, depth + 1);
            }
            else
            {
                current.Add(token);
            }
        }

        if (stack.Count > 0)
        {
            throw new FormatException("a '(' without its ')'");
        }
    }

    private static (NoteItem[] Items, float Duration, float Velocity) ParseToken(string token, float step)
    {
        var velocity = 1f;
        // Loudness is cut off before the length is read, so it must come last: "C4:1/2~0.6" gives
        // 0.6, then 1/2 = 0.5 beats, then C4, while "C4~0.6:2" fails because "0.6:2" is no number.
        var tilde = token.IndexOf('~');
        if (tilde >= 0)
        {
            velocity = ParseNumber(token[(tilde + 1)..], token);
            token = token[..tilde];
        }

        var duration = step;
        var colon = token.IndexOf(':');
        if (colon >= 0)
        {
            var text = token[(colon + 1)..];
            var slash = text.IndexOf('/');
            duration = slash < 0 ? ParseNumber(text, token) : ParseNumber(text[..slash], token) / ParseNumber(text[(slash + 1)..], token);
            token = token[..colon];
        }

        // Covers the track's step as well as a written length: zero, a negative step and the
        // infinity from ":1/0" are refused. A bad step goes unnoticed while every token carries
        // its own length.
        if (duration <= 0f || float.IsInfinity(duration))
        {
            throw new FormatException($"'{token}' has no length");
        }

        // An empty item list marks a rest for Parse. Rests stand alone: "r+C4" fails below, as 'r'
        // is neither hit nor pitch.
        if (token is "r" or "-" or ".")
        {
            return ([], duration, velocity);
        }

        var parts = token.Split('+');
        var items = new NoteItem[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (Hits.Contains(parts[i]))
            {
                items[i] = new NoteItem(0f, parts[i]);
            }
            else if (ParsePitch(parts[i]) is { } pitch)
            {
                items[i] = new NoteItem(pitch, null);
            }
            else
            {
                throw new FormatException($"'{parts[i]}' is no pitch, rest or hit");
            }
        }

        return (items, duration, velocity);
    }

    /// <summary>
    /// The token serves only the error message. Empty text, as in "C4:", and negative numbers are
    /// refused, and the invariant culture keeps '.' the decimal sign on every machine.
    /// </summary>
    private static float ParseNumber(string text, string token) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0f
            ? value
            : throw new FormatException($"'{token}': '{text}' is no number");
}
