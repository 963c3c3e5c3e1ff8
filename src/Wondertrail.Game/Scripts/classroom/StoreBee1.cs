using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the bee lesson's one question.</summary>
public class StoreBee1 : OneQuestionRecorder
{
    /// <summary>The question label.</summary>
    public GameObject Text6 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject b1 = null!, b2 = null!;
}
