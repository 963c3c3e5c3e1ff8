using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A hint bubble that stops the world while its flag is set; with the flag clear the bubble stays hidden and time runs.</summary>
public class SpeechBubbleManager : Behaviour
{
    public GameObject? speechBubble;
    public bool isHint;

    /// <inheritdoc />
    protected override void Start()
    {
        speechBubble?.SetActive(false);
        Runtime.Time.TimeScale = 1f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        speechBubble?.SetActive(isHint);
        Runtime.Time.TimeScale = isHint ? 0f : 1f;
    }
}
