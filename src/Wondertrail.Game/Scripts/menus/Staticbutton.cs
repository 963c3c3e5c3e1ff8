using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>A button that enters "StaticElectricity".</summary>
public class Staticbutton : Behaviour
{
    public void NewScene() => Runtime.LoadScene("StaticElectricity");
}
