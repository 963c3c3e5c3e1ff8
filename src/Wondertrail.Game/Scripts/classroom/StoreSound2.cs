using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the sound lesson's two questions.</summary>
public class StoreSound2 : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text5 = null!, Text7 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject s5 = null!, s6 = null!, s7 = null!, s8 = null!;
}
