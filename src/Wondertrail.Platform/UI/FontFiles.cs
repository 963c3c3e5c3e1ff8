using System.Diagnostics;

namespace Wondertrail.Platform.UI;

/// <summary>Finds installed font files through fontconfig.</summary>
public static class FontFiles
{
    /// <summary>
    /// The file of the first pattern fontconfig matches with a TrueType or OpenType font (for example
    /// "sans-serif:style=Bold"), or null when none does or fontconfig is not installed.
    /// </summary>
    public static string? Find(IEnumerable<string> patterns)
    {
        foreach (var pattern in patterns)
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add("-f");
                psi.ArgumentList.Add("%{file}");
                psi.ArgumentList.Add(pattern);
                using var p = Process.Start(psi);
                if (p is null)
                {
                    continue;
                }

                var file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(5000);
                if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                {
                    return file;
                }
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
        }

        return null;
    }
}
