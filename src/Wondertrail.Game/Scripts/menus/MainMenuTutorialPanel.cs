using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// The tutorial panel: pages through its texts with the continue button; the page named "NotificationText3"
/// offers the quest, the controls or a polite refusal in place of continue. After the last page it enters "Scene0".
/// </summary>
public class MainMenuTutorialPanel : Behaviour
{
    /// <summary>The page name that carries the choice buttons.</summary>
    public const string ChoicePage = "NotificationText3";

    /// <summary>The pages, in order.</summary>
    public List<GameObject> textObjects = [];

    /// <summary>The next page to show.</summary>
    public int index;

    public GameObject continueBtn = null!;
    public GameObject mainMenuTutorialPanel = null!;
    public GameObject questBtn = null!;
    public GameObject controlsBtn = null!;
    public GameObject noThanksBtn = null!;
    public GameObject noThanksOkayBtn = null!;
    public GameObject noThanksText = null!;

    /// <summary>Shows the next page, or enters "Scene0" after the last.</summary>
    public void continueAction()
    {
        if (index >= textObjects.Count)
        {
            Runtime.LoadScene("Scene0");
            return;
        }

        hideAllText();
        var page = textObjects[index];
        page.SetActive(true);
        if (page.Name == ChoicePage)
        {
            questBtn.SetActive(true);
            controlsBtn.SetActive(true);
            noThanksBtn.SetActive(true);
            continueBtn.SetActive(false);
        }

        index++;
    }

    /// <summary>Hides every page and the refusal answer.</summary>
    public void hideAllText()
    {
        foreach (var page in textObjects)
        {
            page.SetActive(false);
        }

        noThanksText.SetActive(false);
    }

    /// <summary>The polite refusal: the choices go, the refusal answer and its okay button come.</summary>
    public void noThanksAction()
    {
        questBtn.SetActive(false);
        controlsBtn.SetActive(false);
        noThanksBtn.SetActive(false);
        foreach (var page in textObjects)
        {
            page.SetActive(false);
        }

        noThanksOkayBtn.SetActive(true);
        noThanksText.SetActive(true);
    }

    public void loadScene(string name) => Runtime.LoadScene(name);

    /// <summary>Offers the outside link named on the button (see <see cref="SchoolLinks"/>) through the grown-up check.</summary>
    public void openURL(string link) => GrownUpCheck.Offer(Runtime, link);

    protected override void Start()
    {
        index = 0;
        questBtn.SetActive(false);
        controlsBtn.SetActive(false);
        noThanksBtn.SetActive(false);
        noThanksOkayBtn.SetActive(false);
        continueBtn.SetActive(true);
        continueAction();
        mainMenuTutorialPanel.SetActive(true);
    }
}
