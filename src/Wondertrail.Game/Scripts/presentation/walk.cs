using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>The walking state's hook on a pet's animation; it does nothing.</summary>
#pragma warning disable CS8981 // the script keeps its lower-case name, as scene files name it
public class walk : Behaviour
{
}
#pragma warning restore CS8981
