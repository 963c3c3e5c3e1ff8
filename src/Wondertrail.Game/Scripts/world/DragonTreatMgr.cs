using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The dragon's treat: a lump of coal in the scene, gone half way through the meal.</summary>
public class DragonTreatMgr : TreatRoutine
{
    /// <summary>The coal.</summary>
    public GameObject coalLeft = null!;

    /// <summary>The dragon's munch.</summary>
    public AudioClip dragoneat = null!;

    protected override AudioClip EatSound => dragoneat;

    protected override void ShowFullTreat() => coalLeft.SetActive(true);

    protected override void ShowHalfTreat() => coalLeft.SetActive(false);
}
