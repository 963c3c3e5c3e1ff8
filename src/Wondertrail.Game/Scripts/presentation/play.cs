using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>A script some scenes carry; it does nothing.</summary>
#pragma warning disable CS8981 // the script keeps its lower-case name, as scene files name it
public class play : Behaviour
{
}
#pragma warning restore CS8981
