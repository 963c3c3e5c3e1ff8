using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>Marks the object that holds a course's free-hint offer; it does nothing itself.</summary>
public class FreeHintMgr : Behaviour
{
}
