using Wondertrail.Platform.Devices;

namespace Wondertrail.Platform.Storage;

/// <summary>
/// Tells the player (in the window) and whoever reads the console or log (as an error line) that the game could
/// not keep something on disk, and goes on. The same message is told once a minute at most, so a full disk that
/// fails every save does not bury the log or keep the notice up for ever. Main thread.
/// </summary>
public static class StorageTrouble
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMinutes(1);

    /// <summary>The message for a folder that cannot be written: "Wondertrail can't write to FOLDER: why".</summary>
    public static string CannotWrite(string folder, Exception error) => $"Wondertrail can't write to {folder}: {error.Message}";

    /// <summary>True for the errors a file write meets on a full, read-only or missing disk.</summary>
    public static bool IsWriteFailure(Exception error) => error is IOException or UnauthorizedAccessException;

    /// <summary>Reports that <paramref name="folder"/> cannot be written, with the system's reason.</summary>
    public static void CannotWrite(GameRuntime runtime, string folder, Exception error) => Tell(runtime, CannotWrite(folder, error));

    /// <summary>Logs <paramref name="message"/> as an error and shows it as a notice, unless it was told within the last minute.</summary>
    public static void Tell(GameRuntime runtime, string message)
    {
        var told = runtime.GetService<Told>() ?? new Told();
        runtime.SetService(told);
        var now = runtime.Time.UnscaledTime;
        if (told.At.TryGetValue(message, out var last) && now - last < Quiet.TotalSeconds)
        {
            return;
        }
        told.At[message] = now;
        runtime.Log.Error(message);
        DeviceApp.Of(runtime).CurrentWindow?.ShowToast(message, ToastLength.Notice);
    }

    private sealed class Told
    {
        public Dictionary<string, double> At { get; } = new(StringComparer.Ordinal);
    }
}
