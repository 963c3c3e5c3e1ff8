using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the salmon lesson's two questions.</summary>
public class StoreS2 : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text7 = null!, Text8 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject s5 = null!, s6 = null!, s7 = null!, s8 = null!;
}
