using System.Text.RegularExpressions;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// A recorded question's answers must be prepared by what the child has read: the right caption by the texts shown
/// before the answer buttons (the lesson so far and the question itself), the wrong caption by those or by the
/// feedback shown while the question is open, which says why it is wrong. Prepared means every long word of the
/// caption (seven letters or more: the terms a lesson has to teach) and at least half of its other words, small
/// words aside, were read. A right caption that names a thing the lab has not yet mentioned is a question asked
/// before its idea is taught; a wrong one that nothing explains is a distractor that teaches nothing.
/// </summary>
public static partial class TaughtFirst
{
    // questions whose answer the child is meant to work out from a hint rather than to find in an earlier text
    private static readonly Dictionary<string, string> reasoned = new(StringComparer.Ordinal)
    {
        ["A bigger force makes things speed up faster. Which flap of the wings makes your pet speed up faster?"] =
            "the question states the rule (a bigger force, a bigger speed-up) and the child applies it to a flap",
        ["Quick question! Which one of these is a learned skill, not an inherited trait?"] =
            "the child sorts a new example into a skill or a trait, as the lab taught with reading a compass",
    };

    private const int LongWord = 7;

    private static readonly HashSet<string> smallWords = new(StringComparer.Ordinal)
    {
        "a", "an", "the", "of", "and", "or", "to", "in", "on", "at", "by", "for", "from", "with", "it", "its", "is", "are",
        "was", "be", "been", "that", "this", "these", "those", "they", "them", "their", "there", "than", "so", "as", "not",
        "no", "yes", "when", "what", "which", "how", "do", "does", "did", "can", "could", "will", "you", "your", "my", "i",
        "we", "he", "she", "his", "her", "has", "have", "had", "into", "because", "only", "just", "very", "more", "most",
        "all", "some", "about", "like", "if", "but", "then", "too", "also", "itself", "much", "many", "same", "never",
        "always", "get", "gets", "one", "other", "each", "every", "out", "off", "through", "until", "where", "him", "me",
        "us", "can't", "don't", "won't",
    };

    /// <summary>
    /// Fails naming every caption word that nothing before or at its question says. When the environment variable
    /// WONDERTRAIL_TRANSCRIPTS names a folder, the texts the child saw are written there first as LAB.txt, in play order.
    /// </summary>
    public static void AssertTaughtFirst(TextWatch watch, string lab, IReadOnlyList<(string Question, string Right, string Wrong)> answers)
    {
        if (Environment.GetEnvironmentVariable("WONDERTRAIL_TRANSCRIPTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, lab + ".txt"), watch.Transcript());
        }

        var problems = new List<string>();
        // the frames in which a question was open: what came into view then (its wrong feedback), a child who
        // answers it right at once never reads, so it prepares only that question's own wrong caption
        var open = new List<(int From, int To)>();
        foreach (var (question, right, wrong) in answers)
        {
            var asked = watch.Sightings.FindIndex(s => s.Shown && Same(s.Text, question));
            if (asked < 0)
            {
                problems.Add($"\"{question}\" was never shown");
                continue;
            }

            // the question is over when its right caption goes out of view; the right feedback comes in that frame
            var over = watch.Sightings.FindIndex(asked, s => !s.Shown && Same(s.Text, right));
            var last = over < 0 ? int.MaxValue : watch.Sightings[over].Frame;
            var before = Read(watch, watch.Sightings[asked].Frame, right, wrong, open);
            var by = Read(watch, last, right, wrong, open);
            open.Add((watch.Sightings[asked].Frame, last));
            foreach (var (caption, which, read) in new[] { (right, "right", before), (wrong, "wrong", by) })
            {
                var words = Words([caption]).Distinct().ToList();
                var missing = words.Where(w => !read.Contains(w)).ToList();
                var prepared = !missing.Any(w => w.Length >= LongWord) && missing.Count * 2 <= words.Count;
                if (!prepared && !reasoned.ContainsKey(question))
                {
                    problems.Add($"\"{question}\": the {which} answer \"{caption}\" says {string.Join(", ", missing)}, which nothing {(which == "right" ? "before the question" : "before or at the question")} says");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    // the words of every text shown up to that frame, the captions and what only earlier wrong answers showed aside
    private static HashSet<string> Read(TextWatch watch, int lastFrame, string right, string wrong, List<(int From, int To)> open) =>
        Words(watch.Sightings.Where(s => s.Shown && s.Frame <= lastFrame && !Same(s.Text, right) && !Same(s.Text, wrong)
                && !open.Any(o => s.Frame > o.From && s.Frame < o.To)).Select(s => s.Text)).ToHashSet(StringComparer.Ordinal);

    /// <summary>The words of the texts that carry meaning, lower case, plurals made singular.</summary>
    public static IEnumerable<string> Words(IEnumerable<string> texts)
    {
        foreach (var text in texts)
        {
            foreach (Match m in WordPattern().Matches(text.ToLowerInvariant()))
            {
                var w = m.Value.Replace(",", string.Empty, StringComparison.Ordinal).Replace("'s", string.Empty, StringComparison.Ordinal);
                if (!smallWords.Contains(w))
                {
                    yield return Singular(w);
                }
            }
        }
    }

    private static string Singular(string w) =>
        w.Length > 4 && w.EndsWith("ies", StringComparison.Ordinal) ? w[..^3] + "y"
        : w.Length > 4 && (w.EndsWith("ches", StringComparison.Ordinal) || w.EndsWith("shes", StringComparison.Ordinal) || w.EndsWith("xes", StringComparison.Ordinal) || w.EndsWith("sses", StringComparison.Ordinal)) ? w[..^2]
        : w.Length > 3 && w.EndsWith('s') && !w.EndsWith("ss", StringComparison.Ordinal) && !w.EndsWith("us", StringComparison.Ordinal) ? w[..^1]
        : w;

    private static bool Same(string a, string b) => Normal(a) == Normal(b);

    private static string Normal(string s) => string.Join(' ', s.Split((char[])['\n', '\r', ' '], StringSplitOptions.RemoveEmptyEntries));

    [GeneratedRegex(@"[a-z0-9][a-z0-9',\-]*[a-z0-9]|[a-z0-9]")]
    private static partial Regex WordPattern();
}
