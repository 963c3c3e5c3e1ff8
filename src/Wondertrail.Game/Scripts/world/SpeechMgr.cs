using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A timed talker: the first line shows from the scene's start, and after 10 seconds the second replaces it for good.</summary>
public class SpeechMgr : Behaviour
{
    /// <summary>Seconds the first line shows.</summary>
    public const float FirstLineSeconds = 10f;

    public GameObject? Text1;
    public GameObject? Text2;
    public GameObject? speechbubble;
    public float time;

    private bool switched;

    /// <inheritdoc />
    protected override void Start()
    {
        Text1?.SetActive(true);
        speechbubble?.SetActive(true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        time += Runtime.Time.DeltaTime;
        if (time > FirstLineSeconds && !switched)
        {
            switched = true;
            Text1?.SetActive(false);
            Text2?.SetActive(true);
        }
    }
}
