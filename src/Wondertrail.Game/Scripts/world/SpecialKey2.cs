using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A hidden door with a sign and the owl's bubble.</summary>
public class SpecialKey2 : KeyZone
{
    public GameObject? Mahoo1;
    public GameObject? MahooBubble;

    /// <inheritdoc />
    protected override GameObject?[] Shown => [StoreText, Mahoo1, MahooBubble];
}
