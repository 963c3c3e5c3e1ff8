using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// A question asked before a step that cannot be undone: a button opens the panel, whose own buttons either do the
/// step (bound in the scene) or close it again with nothing changed.
/// </summary>
public class ConfirmPanel : Behaviour
{
    /// <summary>The panel with the question and its two answers.</summary>
    public GameObject panel = null!;

    /// <summary>Shows the question.</summary>
    public void Open() => panel.SetActive(true);

    /// <summary>Closes the question; nothing else happens.</summary>
    public void Close() => panel.SetActive(false);

    /// <inheritdoc />
    protected override void Start() => panel.SetActive(false);
}
