namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// A script that loads scenes named in a table rather than in its own code: it says which, so the scene checks see
/// its loads (every one must be a scene file, and each counts as a way on from the scene that holds the script).
/// </summary>
public interface ILoadsScenes
{
    /// <summary>Every scene the script may load.</summary>
    IEnumerable<string> ScenesLoaded { get; }
}
