using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the magnetism lesson's one question.</summary>
public class CloudMagnetic1 : OneQuestionRecorder
{
    /// <summary>The question label.</summary>
    public GameObject Text7 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject a1 = null!, a2 = null!;
}
