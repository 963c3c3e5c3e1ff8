using System.Globalization;
using System.Text.Json;
using Wondertrail.Contract;
using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;

namespace Wondertrail.Game.Cloud;

/// <summary>
/// Crash reporting: once switched on, every uncaught error (one the engine contained in a handler, or one that ends
/// the process) is written as a report file (JSON) in the data folder's "crashes" folder and, when the game has a
/// classroom server, sent there in the background.
/// </summary>
public sealed class CrashReporter
{
    /// <summary>The folder under the data folder that holds the reports.</summary>
    public const string FolderName = "crashes";

    private readonly GameRuntime runtime;
    private readonly TimeProvider clock;
    private readonly CrashReportUploader? uploader;
    private int written;
    private volatile bool reportUncaughtExceptionsAsFatal;

    /// <summary>Watches <paramref name="runtime"/>'s contained errors and the process's unhandled ones.</summary>
    public CrashReporter(GameRuntime runtime, CrashReportUploader? uploader = null, TimeProvider? clock = null)
    {
        this.runtime = runtime;
        this.uploader = uploader;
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
        set
        {
            reportUncaughtExceptionsAsFatal = value;
            if (value)
            {
                // reports left by an earlier run go out as soon as reporting starts.
                uploader?.Upload(Folder);
            }
        }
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
        var report = new CrashReportRequest(
            DocumentWriter.NewId(), now, Cut(runtime.ActiveSceneName), Cut(where), Cut(error.GetType().FullName ?? error.GetType().Name), Cut(error.Message),
            (error.StackTrace ?? string.Empty) is { Length: > CrashReportRequest.MaxStackLength } s ? s[..CrashReportRequest.MaxStackLength] : error.StackTrace ?? string.Empty);
        var file = Path.Combine(Folder, $"crash-{now.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture)}-{n:D4}.json");
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(file, JsonSerializer.Serialize(report, ClassroomJson.Options));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // a report that cannot be written must not raise a second error from the error path.
            return null;
        }

        uploader?.Upload(Folder);
        return file;
    }

    private static string Cut(string text) => text.Length > CrashReportRequest.MaxTextLength ? text[..CrashReportRequest.MaxTextLength] : text;

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex)
        {
            Report(ex, "unhandled");
        }
    }
}
