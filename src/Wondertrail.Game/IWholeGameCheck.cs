using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Game;

/// <summary>A scene check that only the whole scenes of the shipped game pass, not a fixture holding one piece.</summary>
public interface IWholeGameCheck : ISceneCheck
{
}
