using System.Diagnostics;
using System.Text;

namespace Wondertrail.Desktop;

/// <summary>
/// Decides which font file draws each letter: the main font where it has the letter, else the installed font
/// fontconfig names for it (Noto for most scripts, Droid Sans Fallback for Chinese, Japanese and Korean, Symbola
/// or DejaVu for emoji), preferring a bold sans like the main font. Answers are cached per letter; a letter no
/// font has stays with the main font. Main thread.
/// </summary>
internal sealed class FontFallback(string mainFile, Func<int, IReadOnlyList<string>> fontsWith)
{
    private readonly Dictionary<int, string> chosen = [];

    /// <summary>The main font's file.</summary>
    public string MainFile { get; } = mainFile;

    /// <summary>The file that draws <paramref name="codepoint"/>.</summary>
    public string FileFor(int codepoint)
    {
        if (!chosen.TryGetValue(codepoint, out var file))
        {
            var files = fontsWith(codepoint);
            file = files.Contains(MainFile) ? MainFile : files.OrderBy(Rank).FirstOrDefault() ?? MainFile;
            chosen[codepoint] = file;
        }

        return file;
    }

    /// <summary>
    /// Cuts <paramref name="text"/> into runs of letters drawn by one font, in order: "" for the letters the main
    /// font's loaded set already holds (<paramref name="inMain"/>, not looked up), else the file that draws them.
    /// </summary>
    public List<(string File, string Text)> Runs(string text, Func<int, bool> inMain)
    {
        var runs = new List<(string File, string Text)>();
        var current = new StringBuilder();
        string? file = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var f = inMain(rune.Value) ? string.Empty : FileFor(rune.Value);
            if (file is not null && f != file)
            {
                runs.Add((file, current.ToString()));
                current.Clear();
            }

            file = f;
            current.Append(rune.ToString());
        }

        if (file is not null)
        {
            runs.Add((file, current.ToString()));
        }

        return runs;
    }

    /// <summary>The font files fontconfig lists as holding <paramref name="codepoint"/> (none without fontconfig).</summary>
    public static IReadOnlyList<string> FontconfigFilesWith(int codepoint)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-list") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add($":charset={codepoint:x}");
            psi.ArgumentList.Add("file");
            using var p = Process.Start(psi);
            if (p is null)
            {
                return [];
            }

            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            p.WaitForExit(5000);
            return [.. lines.Select(l => l.TrimEnd(':').Trim()).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))];
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return [];
        }
    }

    // bold sans faces first, then regular sans, then anything (serif, italic, symbol fonts)
    private static int Rank(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        var sans = name.Contains("Sans", StringComparison.OrdinalIgnoreCase) && !name.Contains("Mono", StringComparison.OrdinalIgnoreCase);
        var bold = name.EndsWith("-Bold", StringComparison.OrdinalIgnoreCase);
        var slanted = name.Contains("Italic", StringComparison.OrdinalIgnoreCase) || name.Contains("Oblique", StringComparison.OrdinalIgnoreCase);
        return (sans ? 0 : 4) + (bold ? 0 : 1) + (slanted ? 2 : 0);
    }
}
