using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A hidden door with a sign.</summary>
public class SpecialKey : KeyZone
{
    /// <inheritdoc />
    protected override GameObject?[] Shown => [StoreText];
}
