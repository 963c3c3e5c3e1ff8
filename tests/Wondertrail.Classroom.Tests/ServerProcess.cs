using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Wondertrail.Classroom.Tests;

/// <summary>
/// A classroom server running as a process of its own, as a deployment runs it, so a test can kill it outright.
/// It listens on a free loopback port and reports its address in its first log line.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Starts "serve" with the given options; the PostgreSQL connection string goes through the environment, never the command line.</summary>
    public static async Task<ServerProcess> StartAsync(string postgres, params string[] options)
    {
        var server = Path.Combine(AppContext.BaseDirectory, "Wondertrail.Classroom.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { server, "serve", "--port", "0" }.Concat(options))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["WONDERTRAIL_CLASSROOM_POSTGRES"] = postgres;
        var process = Process.Start(start)!;
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not null && ListeningLine().Match(line.Data) is { Success: true } match)
            {
                listening.TrySetResult(new Uri(match.Groups[1].Value));
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is not null)
            {
                listening.TrySetException(new InvalidOperationException("the server wrote to its error output: " + line.Data));
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        }
        catch
        {
            process.Kill(true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Ends the process at once, as a power cut or an out-of-memory kill would: no shutdown runs.</summary>
    public void Kill()
    {
        process.Kill(true);
        process.WaitForExit();
    }

    public ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            Kill();
        }

        process.Dispose();
        return ValueTask.CompletedTask;
    }

    [GeneratedRegex(@"classroom server listening on (\S+)")]
    private static partial Regex ListeningLine();
}
