using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the poppy lesson's one question.</summary>
public class StoreP3 : OneQuestionRecorder
{
    /// <summary>The question label.</summary>
    public GameObject Text3 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject p7 = null!, p8 = null!;
}
