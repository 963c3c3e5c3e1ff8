using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the geophysics lesson's three questions.</summary>
public class CloudGeoPhysics1 : ThreeQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text9 = null!, Text10 = null!, Text15 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject a1 = null!, a2 = null!, a3 = null!, a4 = null!, a5 = null!, a6 = null!;
}
