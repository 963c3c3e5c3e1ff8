using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the astrophysics lesson's one question.</summary>
public class StoreAstroPhysics4 : OneQuestionRecorder
{
    /// <summary>The question label.</summary>
    public GameObject Text4 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject a1 = null!, a2 = null!;
}
