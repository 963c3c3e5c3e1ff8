using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the pet flight lesson's two questions.</summary>
public class StorePetFly1 : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text7 = null!, Text11 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject a1 = null!, a2 = null!, a3 = null!, a4 = null!;
}
