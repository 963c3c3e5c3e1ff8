using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the traits lesson's two questions.</summary>
public class StoreTraits2 : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text2 = null!, Text6 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject a1 = null!, a2 = null!, a3 = null!, a4 = null!;
}
