using Wondertrail.Game.Cloud;
using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>The default instances of the cloud services that the classroom scripts take.</summary>
internal static class CloudLookup
{
    public static IAuthService Auth(GameRuntime runtime) =>
        runtime.GetService<IAuthService>() ?? throw new InvalidOperationException("the authentication service is not configured");

    public static IDocumentStore Store(GameRuntime runtime) =>
        runtime.GetService<IDocumentStore>() ?? throw new InvalidOperationException("the document store is not configured");

    /// <summary>The start-up check; a runtime without cloud services reports them missing.</summary>
    public static Task<DependencyStatus> CheckDependencies(GameRuntime runtime) =>
        runtime.GetService<CloudServices>()?.CheckDependenciesAsync()
        ?? Task.FromResult(runtime.GetService<CloudUnavailable>()?.Status ?? DependencyStatus.UnavailableMissing);

    /// <summary>Switches on the reporting of uncaught errors as fatal crashes.</summary>
    public static void EnableCrashReports(GameRuntime runtime)
    {
        if (runtime.GetService<CrashReporter>() is { } crashes)
        {
            crashes.ReportUncaughtExceptionsAsFatal = true;
        }
    }
}
