using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>The biophysics lab's greeting: hides every zone, greets, and opens the first zone.</summary>
public class BioPhys2Start : ZoneGreeting
{
    public GameObject? bubblina;

    /// <inheritdoc />
    protected override GameObject?[] Speakers => [bubblina];
}
