using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// A button for one outside link: it hides itself when its scene starts unless the link is set
/// (<see cref="SchoolLinks"/>), and its press goes through the scene's <see cref="GrownUpCheck"/>.
/// </summary>
public class SchoolLinkButton : Behaviour
{
    /// <summary>The link's name in the links file ("book", "toys", "video").</summary>
    public string link = string.Empty;

    /// <summary>The scene's grown-up check.</summary>
    public GrownUpCheck check = null!;

    /// <summary>Asks the grown-up check to open the link.</summary>
    public void Open() => check.Ask(link);

    protected override void Awake() => GameObject.SetActive(SchoolLinks.Find(Runtime, link) is not null);
}
