using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Runs the cloud start-up check when its scene starts and, when the services answer, switches on crash reporting.</summary>
public class CrashReportInit : Behaviour
{
    /// <inheritdoc/>
    protected override void Start()
    {
        var runtime = Runtime;
        runtime.MainThread.Expect(CloudLookup.CheckDependencies(runtime).ContinueOnWorker(check =>
        {
            var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available)
            {
                CloudLookup.EnableCrashReports(runtime);
            }
            else
            {
                runtime.Log.Error($"Could not resolve all cloud dependencies: {status}");
            }
        }));
    }
}
