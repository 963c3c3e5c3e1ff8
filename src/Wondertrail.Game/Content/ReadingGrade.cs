namespace Wondertrail.Game.Content;

/// <summary>
/// The Flesch–Kincaid grade of a set of texts: 0.39 × words per sentence + 11.8 × syllables per word − 15.59.
/// Syllables are counted as groups of vowels (y counts as one), less a silent final e, at least one per word; this
/// is within a syllable of a dictionary count for nearly all words a lesson uses.
/// </summary>
public static class ReadingGrade
{
    /// <summary>The grade of <paramref name="texts"/> taken together; 0 when they hold no words.</summary>
    public static double Of(IEnumerable<string> texts)
    {
        int words = 0, sentences = 0, syllables = 0;
        foreach (var text in texts)
        {
            var inSentence = false;
            foreach (var token in text.Split((char[])[' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
            {
                var word = new string(token.Where(char.IsLetter).ToArray());
                if (word.Length > 0)
                {
                    words++;
                    syllables += Syllables(word);
                    inSentence = true;
                }

                if (inSentence && token.TrimEnd('"', '\'', ')', '\u201d').EndsWith('.') || token.EndsWith('!') || token.EndsWith('?') || token.EndsWith(':'))
                {
                    sentences++;
                    inSentence = false;
                }
            }

            // a caption or a line without a full stop is still one sentence
            if (inSentence)
            {
                sentences++;
            }
        }

        return words == 0 ? 0 : (0.39 * words / sentences) + (11.8 * syllables / words) - 15.59;
    }

    /// <summary>The syllables of one word by its vowel groups.</summary>
    public static int Syllables(string word)
    {
        var w = word.ToLowerInvariant();
        var count = 0;
        var previousVowel = false;
        foreach (var c in w)
        {
            var vowel = c is 'a' or 'e' or 'i' or 'o' or 'u' or 'y';
            if (vowel && !previousVowel)
            {
                count++;
            }

            previousVowel = vowel;
        }

        // a final silent e ("stone", "magnet" has none), but not "-le" after a consonant ("table") or "-ee"
        if (w.Length > 2 && w.EndsWith('e') && !w.EndsWith("le", StringComparison.Ordinal) && !w.EndsWith("ee", StringComparison.Ordinal) && count > 1)
        {
            count--;
        }

        return Math.Max(1, count);
    }
}
