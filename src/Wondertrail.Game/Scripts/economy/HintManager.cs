using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>The course-1 hint button: a free picture of the way that stops the game while it is open.</summary>
public class HintManager : Behaviour
{
    /// <summary>The hint picture.</summary>
    public GameObject hint1 = null!;

    /// <summary>True while the hint is open.</summary>
    public bool isHint;

    /// <summary>Opens or closes the hint.</summary>
    public void Hint()
    {
        isHint = !isHint;
        hint1.SetActive(isHint);
        Runtime.Time.TimeScale = isHint ? 0f : 1f;
        if (isHint)
        {
            Runtime.Log.Info("hint_ok");
        }
    }

    protected override void Start()
    {
        isHint = false;
        hint1.SetActive(false);
        Runtime.Time.TimeScale = 1f;
    }
}
