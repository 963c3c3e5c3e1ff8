using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Raises an error in its first frame and then once every 61 frames, to check that crash reports arrive.</summary>
public class CrashReportTester : Behaviour
{
    /// <summary>Frames left before the next error.</summary>
    public int updatesBeforeException;

    /// <inheritdoc/>
    protected override void Start() => updatesBeforeException = 0;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (updatesBeforeException > 0)
        {
            updatesBeforeException--;
            return;
        }

        updatesBeforeException = 60;
        throw new InvalidOperationException("test exception please ignore");
    }
}
