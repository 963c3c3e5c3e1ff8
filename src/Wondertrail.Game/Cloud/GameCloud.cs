using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;

namespace Wondertrail.Game.Cloud;

/// <summary>Creates the game's cloud for a runtime and registers its services there.</summary>
public static class GameCloud
{
    /// <summary>
    /// The classroom server at <paramref name="server"/>, or the embedded cloud in the data folder when it is null.
    /// Registers <see cref="CloudServices"/>, <see cref="IAuthService"/>, <see cref="IDocumentStore"/> and a
    /// <see cref="CrashReporter"/> with the runtime.
    /// </summary>
    public static CloudServices Install(GameRuntime runtime, Uri? server, OutboxRetry? retry = null)
    {
        var services = server is null
            ? CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log)
            : CloudServices.CreateRemote(server, runtime.Data, runtime.MainThread, runtime.Log, retry);
        runtime.SetService(services);
        runtime.SetService(services.Auth);
        runtime.SetService(services.Store);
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
