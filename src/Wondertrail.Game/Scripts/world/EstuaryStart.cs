using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The estuary's greeting: hides every zone, greets, and opens the first zone.</summary>
public class EstuaryStart : ZoneGreeting
{
    public GameObject? shimmer;

    /// <inheritdoc />
    protected override GameObject?[] Speakers => [shimmer];
}
