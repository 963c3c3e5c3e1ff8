using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>A menu button that enters "Scene0" or the scene named on the button.</summary>
public class MenuButtonController : Behaviour
{
    public void NewScene() => Runtime.LoadScene("Scene0");

    public void LoadScene(string name) => Runtime.LoadScene(name);
}
