using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>A button that enters the scene named on it.</summary>
public class SceneManagerControler : Behaviour
{
    public void LoadScene(string sceneName) => Runtime.LoadScene(sceneName);
}
