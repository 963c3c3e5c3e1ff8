using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the bee lesson's two questions.</summary>
public class StoreBee2 : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text5 = null!, Text6 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject b3 = null!, b4 = null!, b5 = null!, b6 = null!;
}
