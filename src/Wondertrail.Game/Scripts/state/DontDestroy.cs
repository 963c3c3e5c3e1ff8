using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.State;

/// <summary>
/// Keeps its object across scene loads. When more than one object tagged "Music" exists as it wakes, its own
/// object removes itself at the end of the frame, so the first one lives on and later copies go away.
/// </summary>
public class DontDestroy : Behaviour
{
    protected override void Awake()
    {
        if (Runtime.FindGameObjectsWithTag("Music").Count() > 1)
        {
            Runtime.Destroy(GameObject);
        }
        Runtime.DontDestroyOnLoad(GameObject);
    }
}
