using System.Diagnostics;
using Wondertrail.Platform;

namespace Wondertrail.Desktop.Tests;

/// <summary>
/// Runs the window console in a child process under a virtual X server with software OpenGL. Without a display and
/// without Xvfb the window tests are skipped, except under CI (CI=true), where they fail with the reason.
/// </summary>
internal static class WindowRun
{
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool CanRun => XvfbRun is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string Unavailable => "no display and no xvfb-run: install the packages of .ci/desktop-deps.sh (xvfb, xauth, Mesa, fonts-dejavu-core)";

    public static string RepoRoot => Wondertrail.Testing.RepositoryFolder.Root;

    /// <summary>Runs the console with <paramref name="args"/>; returns its exit code and output.</summary>
    public static (int Code, string Output) Run(params string[] args) =>
        RunInWindow(["dotnet", Path.Combine(AppContext.BaseDirectory, "Wondertrail.DesktopBench.dll"), .. args, "--content", Path.Combine(RepoRoot, "content")]);

    /// <summary>Runs the game's own executable, as a player starts it, with <paramref name="args"/>; returns its exit code and output.</summary>
    public static (int Code, string Output) RunGame(params string[] args) =>
        RunInWindow(["dotnet", Path.Combine(AppContext.BaseDirectory, "wondertrail.dll"), .. args, "--content", Path.Combine(RepoRoot, "content")]);

    /// <summary>Runs a program (its path, then its arguments) with a display; returns its exit code and output.</summary>
    public static (int Code, string Output) RunInWindow(string[] command)
    {
        using var p = Process.Start(InWindow(command, displayFile: null))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the window run did not finish in 3 minutes");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Starts the game's own executable with <paramref name="args"/> and returns at once, for a test that acts on the
    /// window while the game runs. <paramref name="displayFile"/> receives the display's name (":99") once the
    /// server is up; a virtual server started for it lets any client of this machine connect, so the test can.
    /// </summary>
    public static Process StartGame(string displayFile, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = InWindow(["dotnet", Path.Combine(AppContext.BaseDirectory, "wondertrail.dll"), .. args, "--content", Path.Combine(RepoRoot, "content")], displayFile);
        foreach (var (name, value) in environment)
        {
            psi.Environment[name] = value;
        }

        return Process.Start(psi)!;
    }

    // the command under xvfb-run (or on the display there is), its display's name written to displayFile first
    private static ProcessStartInfo InWindow(string[] command, string? displayFile)
    {
        if (!CanRun)
        {
            throw new InvalidOperationException(Unavailable);
        }

        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var xvfb = XvfbRun;
        if (displayFile is not null)
        {
            command = ["sh", "-c", "printf '%s\\n' \"$DISPLAY\" > \"$0\" && exec \"$@\"", displayFile, .. command];
        }

        if (xvfb is not null)
        {
            psi.FileName = xvfb;
            var server = $"-screen 0 {ReferenceScreen.Width}x{ReferenceScreen.Height}x24 -noreset" + (displayFile is null ? string.Empty : " -ac");
            // xvfb-run -a takes the first free number from where it starts, so runs started together from the same
            // number can race for one display; each run starts its search somewhere else
            var first = Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-n", first, "-a", "-s", server })
            {
                psi.ArgumentList.Add(a);
            }

            psi.ArgumentList.Add(command[0]);
        }
        else
        {
            psi.FileName = command[0];
        }

        foreach (var a in command[1..])
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return psi;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Select(d => Path.Combine(d, name))
            .FirstOrDefault(File.Exists);
}

/// <summary>A test that needs a window: skipped without a display or Xvfb, unless running under CI.</summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowRun.CanRun && !WindowRun.IsCi)
        {
            Skip = WindowRun.Unavailable;
        }
    }
}

/// <summary>A table of cases that need a window: skipped without a display or Xvfb, unless running under CI.</summary>
internal sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowRun.CanRun && !WindowRun.IsCi)
        {
            Skip = WindowRun.Unavailable;
        }
    }
}
