using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the astrophysics lesson's two questions.</summary>
public class CloudAstroPhysics1 : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text8 = null!, Text18 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject a = null!, a1 = null!, a2 = null!, b = null!;
}
