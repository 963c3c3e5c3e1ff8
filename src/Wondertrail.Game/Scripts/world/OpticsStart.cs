using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The optics lab's greeting: hides every zone, greets, and opens the first zone.</summary>
public class OpticsStart : ZoneGreeting
{
    public GameObject? luk;

    /// <inheritdoc />
    protected override GameObject?[] Speakers => [luk];
}
