using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the poppy lesson's two questions.</summary>
public class StoreMgr : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text4 = null!, Text7 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject p1 = null!, p2 = null!, p3 = null!, p4 = null!;
}
