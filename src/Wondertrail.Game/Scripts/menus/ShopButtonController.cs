using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>A button that enters "Scene7".</summary>
public class ShopButtonController : Behaviour
{
    public void NewScene() => Runtime.LoadScene("Scene7");
}
