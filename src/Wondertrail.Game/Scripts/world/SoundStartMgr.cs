using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The sound lab's greeting by two speakers: hides every zone, greets, and opens the first zone.</summary>
public class SoundStartMgr : ZoneGreeting
{
    public GameObject? dakota;
    public GameObject? bubblina;

    /// <inheritdoc />
    protected override GameObject?[] Speakers => [dakota, bubblina];
}
