using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.World;

/// <summary>A marker in the plasma scene; it does nothing.</summary>
public class Plasma1 : Behaviour
{
}
