using Wondertrail.Platform.Audio;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The unicorn's treat: a cake. Its set-up also lets game time run.</summary>
public class UniTreatMgr : TreatRoutine
{
    /// <summary>The cake on screen.</summary>
    public Image unicake = null!;

    /// <summary>The whole cake's picture.</summary>
    public string unicakeFull = string.Empty;

    /// <summary>The half-eaten cake's picture.</summary>
    public string unicakeHalf = string.Empty;

    /// <summary>The unicorn's munch.</summary>
    public AudioClip uniEat = null!;

    protected override AudioClip EatSound => uniEat;

    protected override void SetUp()
    {
        Runtime.Time.TimeScale = 1f;
        base.SetUp();
    }

    // the treat on screen belongs to this pet: it shows only once this pet came for it
    protected override void ShowFullTreat()
    {
        unicake.Sprite = unicakeFull;
        unicake.GameObject.SetActive(true);
    }

    protected override void ShowHalfTreat() => unicake.Sprite = unicakeHalf;
}
