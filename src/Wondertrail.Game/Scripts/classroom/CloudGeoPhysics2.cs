using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the geophysics lesson's two questions.</summary>
public class CloudGeoPhysics2 : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text7 = null!, Text8 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject a1 = null!, a2 = null!, a3 = null!, a4 = null!;
}
