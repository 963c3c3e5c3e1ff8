using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>A button that enters "Scene0".</summary>
public class ARSceneButtonController : Behaviour
{
    public void NewScene() => Runtime.LoadScene("Scene0");
}
