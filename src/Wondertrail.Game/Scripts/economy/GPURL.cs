using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Economy;

/// <summary>A link button: opens its address in the system browser.</summary>
public class GPURL : Behaviour
{
    /// <summary>The address the button opens.</summary>
    public string Url = string.Empty;

    public void Open() => Browser.Open(Runtime, Url);
}
