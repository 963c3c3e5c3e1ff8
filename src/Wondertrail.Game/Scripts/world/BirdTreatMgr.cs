using Wondertrail.Platform.Audio;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The firebird's treat: a chili. Its set-up writes "A" and "B" to the log around it.</summary>
public class BirdTreatMgr : TreatRoutine
{
    /// <summary>The chili on screen.</summary>
    public Image chili = null!;

    /// <summary>The whole chili's picture.</summary>
    public string chiliFull = string.Empty;

    /// <summary>The half-eaten chili's picture.</summary>
    public string chiliHalf = string.Empty;

    /// <summary>The firebird's munch.</summary>
    public AudioClip birdeat = null!;

    protected override AudioClip EatSound => birdeat;

    protected override void SetUp()
    {
        Runtime.Log.Info("A");
        base.SetUp();
        Runtime.Log.Info("B");
    }

    // the treat on screen belongs to this pet: it shows only once this pet came for it
    protected override void ShowFullTreat()
    {
        chili.Sprite = chiliFull;
        chili.GameObject.SetActive(true);
    }

    protected override void ShowHalfTreat() => chili.Sprite = chiliHalf;
}
