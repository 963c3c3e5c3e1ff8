using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// The first-play notification panel: hidden until the main menu's first new game shows it, it pages through its
/// texts, asks about toys on the page named "NotificationText3", and after the last page enters "Scene0Tutorial".
/// </summary>
public class NotificationPanelController : Behaviour
{
    /// <summary>The page name that carries the yes and no buttons.</summary>
    public const string ChoicePage = "NotificationText3";

    /// <summary>The pages, in order.</summary>
    public List<GameObject> textObjects = [];

    /// <summary>The next page to show.</summary>
    public int index;

    public GameObject continueBtn = null!;
    public GameObject notificationPanel = null!;
    public GameObject yesToysBtn = null!;
    public GameObject noToysBtn = null!;
    public GameObject noToysText = null!;

    /// <summary>The answer page for yes.</summary>
    public GameObject? yesToysText;

    /// <summary>Shows the next page, or enters "Scene0Tutorial" after the last.</summary>
    public void continueAction()
    {
        if (index >= textObjects.Count)
        {
            Runtime.LoadScene("Scene0Tutorial");
            return;
        }

        hideAllText();
        var page = textObjects[index];
        page.SetActive(true);
        if (page.Name == ChoicePage)
        {
            yesToysBtn.SetActive(true);
            noToysBtn.SetActive(true);
            continueBtn.SetActive(false);
        }

        index++;
    }

    /// <summary>Hides every page and the answer for no.</summary>
    public void hideAllText()
    {
        foreach (var page in textObjects)
        {
            page.SetActive(false);
        }

        noToysText.SetActive(false);
        yesToysText?.SetActive(false);
    }

    /// <summary>The answer for yes; continue goes on with the page after the question, as after no.</summary>
    public void yesToysAction() => Answer(yesToysText!);

    /// <summary>The answer for no; continue goes on with the page after the question.</summary>
    public void noToysAction() => Answer(noToysText);

    private void Answer(GameObject answer)
    {
        hideAllText();
        answer.SetActive(true);
        yesToysBtn.SetActive(false);
        noToysBtn.SetActive(false);
        continueBtn.SetActive(true);
    }

    /// <summary>Offers the outside link named on the button (see <see cref="SchoolLinks"/>) through the grown-up check.</summary>
    public void openURL(string link) => GrownUpCheck.Offer(Runtime, link);

    protected override void Start()
    {
        yesToysBtn.SetActive(false);
        noToysBtn.SetActive(false);
        noToysText.SetActive(false);
        yesToysText?.SetActive(false);
        continueBtn.SetActive(true);
        continueAction();
        notificationPanel.SetActive(false);
    }
}
