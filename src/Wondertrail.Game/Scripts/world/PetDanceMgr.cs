using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// A dance scene's pet: it dances for <see cref="danceTime"/> seconds, rests for <see cref="restTime"/>, and dances
/// again, for as long as the scene lasts; the dance button starts a dance at once. Game time drives it.
/// </summary>
public class PetDanceMgr : Behaviour
{
    /// <summary>The dancing pet's animator.</summary>
    public Animator pet = null!;

    /// <summary>Seconds of one dance.</summary>
    public float danceTime = 4f;

    /// <summary>Seconds of rest between dances.</summary>
    public float restTime = 2f;

    /// <summary>Seconds into the current dance and rest.</summary>
    public float t;

    /// <summary>Starts a dance now.</summary>
    public void dance()
    {
        t = 0f;
        pet.SetBool("dance", true);
    }

    protected override void Start() => dance();

    protected override void Update()
    {
        t += Runtime.Time.DeltaTime;
        if (t > danceTime + restTime)
        {
            dance();
        }
        else if (t > danceTime)
        {
            pet.SetBool("dance", false);
        }
    }
}
