using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// A pet's treat: it walks for <see cref="walkTime1"/> seconds, stops to eat for <see cref="eatTime"/> seconds (half
/// the treat goes half way through, with one munch), walks for <see cref="walkTime2"/> seconds, dances for two
/// seconds, walks on, and once past x = 17 walks off. The times are entered as durations and turned into moments
/// of the scene clock when the scene starts. Each pet has its own subclass with its own treat.
/// </summary>
public abstract class TreatRoutine : Behaviour
{
    /// <summary>The x position past which the pet walks off.</summary>
    public const float EndX = 17f;

    /// <summary>Seconds the dance lasts.</summary>
    public const float DanceTime = 2f;

    /// <summary>The object that carries the scene's audio manager.</summary>
    public GameObject audioController = null!;

    /// <summary>Seconds of walking before the pet stops to eat.</summary>
    public float walkTime1;

    /// <summary>Seconds of eating; from scene start on, the moment eating ends.</summary>
    public float eatTime;

    /// <summary>Seconds of walking after eating; from scene start on, the moment the dance begins.</summary>
    public float walkTime2;

    /// <summary>Seconds since the scene started (game time).</summary>
    public float t;

    private Animator? animator;
    private bool munched;

    /// <summary>The eating sound.</summary>
    protected abstract AudioClip EatSound { get; }

    /// <summary>Shows the whole treat.</summary>
    protected abstract void ShowFullTreat();

    /// <summary>Shows what is left half way through the meal.</summary>
    protected abstract void ShowHalfTreat();

    protected override void Start()
    {
        SetUp();
    }

    /// <summary>The scene-start set-up: clock to 0, whole treat, durations turned into moments.</summary>
    protected virtual void SetUp()
    {
        animator = GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>();
        t = 0f;
        munched = false;
        ShowFullTreat();
        eatTime = walkTime1 + eatTime;
        walkTime2 = eatTime + walkTime2;
    }

    protected override void Update()
    {
        t += Runtime.Time.DeltaTime;
        var pet = animator!;
        if (t > walkTime1)
        {
            pet.SetBool("pause", true);
        }

        if (t > walkTime1 + ((eatTime - walkTime1) * 0.5f))
        {
            ShowHalfTreat();

            // one munch for the bite: queued again every frame, a short sound would start over and over
            if (!munched)
            {
                munched = true;
                audioController.GetComponent<MusicPause>()!.queueEffect(EatSound, false);
            }
        }

        if (t > eatTime)
        {
            pet.SetBool("pause", false);
        }

        if (t > walkTime2)
        {
            pet.SetBool("dance", true);
        }

        if (t > walkTime2 + DanceTime)
        {
            pet.SetBool("dance", false);
        }

        if (t > walkTime2 + DanceTime && pet.Transform.Position.X > EndX)
        {
            pet.SetBool("end", true);
        }
    }
}
