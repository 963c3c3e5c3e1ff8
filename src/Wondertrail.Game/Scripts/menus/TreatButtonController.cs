using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>A button that enters "Treat".</summary>
public class TreatButtonController : Behaviour
{
    public void NewScene() => Runtime.LoadScene("Treat");
}
