using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>A link button: offers its outside link through the grown-up check.</summary>
public class FlightControlButtonMgr : Behaviour
{
    /// <summary>The name of the link the button offers (see <see cref="Menus.SchoolLinks"/>).</summary>
    public string Url = string.Empty;

    public void Open() => Menus.GrownUpCheck.Offer(Runtime, Url);
}
