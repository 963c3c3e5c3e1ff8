using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the salmon lesson's two questions.</summary>
public class StoreS1 : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text9 = null!, Text10 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject s1 = null!, s2 = null!, s3 = null!, s4 = null!;
}
