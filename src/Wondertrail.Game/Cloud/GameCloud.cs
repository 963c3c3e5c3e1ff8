using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;

namespace Wondertrail.Game.Cloud;

/// <summary>Registered instead of the cloud services when they could not be opened: the state the start-up check reports.</summary>
/// <param name="Status">The unavailable state.</param>
public sealed record CloudUnavailable(DependencyStatus Status);

/// <summary>Creates the game's cloud for a runtime and registers its services there.</summary>
public static class GameCloud
{
    /// <summary>
    /// The classroom server at <paramref name="server"/>, or the embedded cloud in the data folder when it is null.
    /// Returns null, and registers a <see cref="CloudUnavailable"/>, when the local files cannot be opened.
    /// Registers <see cref="CloudServices"/>, <see cref="IAuthService"/>, <see cref="IDocumentStore"/>, a
    /// <see cref="SessionWatch"/> and a <see cref="CrashReporter"/> with the runtime.
    /// </summary>
    public static CloudServices? Install(GameRuntime runtime, Uri? server, OutboxRetry? retry = null)
    {
        CloudServices services;
        try
        {
            services = server is null
                ? CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log)
                : CloudServices.CreateRemote(server, runtime.Data, runtime.MainThread, runtime.Log, retry);
        }
        catch (Exception ex) when (ex is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            // the game still starts: the sign-in screen reports the cloud unavailable instead of the game failing to open.
            runtime.Log.Error($"The cloud services could not be opened in {runtime.Data.Path}: {ex.Message}");
            runtime.SetService(new CloudUnavailable(ex is UnauthorizedAccessException ? DependencyStatus.UnavailablePermission : DependencyStatus.UnavailableMissing));
            return null;
        }

        runtime.SetService(services);
        runtime.SetService(services.Auth);
        runtime.SetService(services.Store);
        if (services.Auth is EmbeddedAuthService local && AccountProgress.Install(runtime, local) is { } progress)
        {
            runtime.SetService(progress);
        }

        runtime.SetService(SessionWatch.Install(runtime, services.Auth));
        var uploader = server is null ? null : CrashReportUploader.For(server, services.Auth, runtime.Log);
        var crashes = new CrashReporter(runtime, uploader);
        if (uploader is not null)
        {
            // reports written while signed out go out after the next sign-in.
            services.Auth.StateChanged += (_, _) =>
            {
                if (crashes.ReportUncaughtExceptionsAsFatal)
                {
                    uploader.Upload(crashes.Folder);
                }
            };
        }

        runtime.SetService(crashes);
        return services;
    }
}
