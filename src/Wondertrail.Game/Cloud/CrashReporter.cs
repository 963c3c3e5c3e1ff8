using System.Globalization;
using System.Text;
using Wondertrail.Platform;

namespace Wondertrail.Game.Cloud;

/// <summary>
/// Crash reporting: once switched on, every uncaught error (one the engine contained in a handler, or one that ends
/// the process) is written as a report file in the data folder's "crashes" folder.
/// </summary>
public sealed class CrashReporter
{
    /// <summary>The folder under the data folder that holds the reports.</summary>
    public const string FolderName = "crashes";

    private readonly GameRuntime runtime;
    private readonly TimeProvider clock;
    private int written;
    private volatile bool reportUncaughtExceptionsAsFatal;

    /// <summary>Watches <paramref name="runtime"/>'s contained errors and the process's unhandled ones.</summary>
    public CrashReporter(GameRuntime runtime, TimeProvider? clock = null)
    {
        this.runtime = runtime;
        this.clock = clock ?? TimeProvider.System;
        Folder = Path.Combine(runtime.Data.Path, FolderName);
        runtime.ExceptionContained += (ex, where) => Report(ex, where);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>
    /// The one option: uncaught errors are reported as fatal crashes. Off until the start-up of the cloud services
    /// switches it on; nothing is written while it is off. May be set from any thread.
    /// </summary>
    public bool ReportUncaughtExceptionsAsFatal
    {
        get => reportUncaughtExceptionsAsFatal;
        set => reportUncaughtExceptionsAsFatal = value;
    }

    /// <summary>Where the report files go.</summary>
    public string Folder { get; }

    /// <summary>Report files written by this run.</summary>
    public int Written => Volatile.Read(ref written);

    /// <summary>Writes one report for <paramref name="error"/> when reporting is on; returns the file, or null.</summary>
    public string? Report(Exception error, string where)
    {
        if (!ReportUncaughtExceptionsAsFatal)
        {
            return null;
        }

        var now = clock.GetUtcNow();
        var n = Interlocked.Increment(ref written);
        var text = new StringBuilder()
            .Append("fatal: true\n")
            .Append("time: ").Append(now.ToString("O", CultureInfo.InvariantCulture)).Append('\n')
            .Append("scene: ").Append(runtime.ActiveSceneName).Append('\n')
            .Append("where: ").Append(where).Append('\n')
            .Append("error: ").Append(error.GetType().FullName).Append('\n')
            .Append("message: ").Append(error.Message).Append('\n')
            .Append("stack:\n").Append(error.StackTrace).Append('\n')
            .ToString();
        var file = Path.Combine(Folder, $"crash-{now.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture)}-{n:D4}.txt");
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(file, text);
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a report that cannot be written must not raise a second error from the error path.
            return null;
        }
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex)
        {
            Report(ex, "unhandled");
        }
    }
}
