using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>The close control of a panel that stopped the world (the out-of-gems panel): hides it and lets time run again.</summary>
public class PanelCloser : Behaviour
{
    /// <summary>The panel to close.</summary>
    public GameObject panel = null!;

    /// <summary>Sets the time scale back to 1 on closing.</summary>
    public bool restoreTimeScale = true;

    public void Close()
    {
        panel.SetActive(false);
        if (restoreTimeScale)
        {
            Runtime.Time.TimeScale = 1f;
        }
    }
}
