using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>A script some scenes carry; it does nothing.</summary>
public class NewBehaviourScript1 : Behaviour
{
}
