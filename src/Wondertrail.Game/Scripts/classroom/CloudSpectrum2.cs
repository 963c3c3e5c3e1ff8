using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>Records the answers to the spectrum lesson's two questions.</summary>
public class CloudSpectrum2 : TwoQuestionRecorder
{
    /// <summary>The question labels.</summary>
    public GameObject Text4 = null!, Text9 = null!;

    /// <summary>The answer captions.</summary>
    public GameObject a1 = null!, a2 = null!, a3 = null!, a4 = null!;
}
