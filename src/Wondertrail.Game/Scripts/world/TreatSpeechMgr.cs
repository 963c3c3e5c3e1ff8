using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>
/// The treat scene's speaker: the first line for 30 seconds, then the second for good. When the visit was refused
/// (no unicoin, no pet), the speaker and its bubble stay away, so only the refusal's own panel speaks.
/// </summary>
public class TreatSpeechMgr : Behaviour
{
    /// <summary>Seconds the first line shows.</summary>
    public const float FirstLineTime = 30f;

    /// <summary>The speaking character.</summary>
    public GameObject mahoo = null!;

    /// <summary>The first line.</summary>
    public GameObject Text1 = null!;

    /// <summary>The second line.</summary>
    public GameObject Text2 = null!;

    /// <summary>The speech bubble.</summary>
    public GameObject speechbubble = null!;

    /// <summary>The scene's pet choice; without one the speaker always talks.</summary>
    public petSelector? selector;

    /// <summary>Seconds since the scene started (game time).</summary>
    public float time;

    protected override void Start()
    {
        mahoo.SetActive(true);
        Text1.SetActive(true);
        speechbubble.SetActive(true);
        Text2.SetActive(false);
    }

    protected override void Update()
    {
        if (selector is { served: false })
        {
            mahoo.SetActive(false);
            speechbubble.SetActive(false);
            return;
        }

        time += Runtime.Time.DeltaTime;
        if (time > FirstLineTime)
        {
            Text1.SetActive(false);
            Text2.SetActive(true);
        }
    }
}
