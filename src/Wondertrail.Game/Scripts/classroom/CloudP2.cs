using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the poppy lesson's one question.</summary>
public class CloudP2 : OneQuestionRecorder
{
    /// <summary>The question label.</summary>
    public GameObject Text1 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject p5 = null!, p6 = null!;
}
