using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>Offers the book once, after a minute of unpaused time in the main menu, when its link is set.</summary>
public class MainMenuNotificationMgr : Behaviour
{
    /// <summary>Seconds of game time left before the notice.</summary>
    public float targetTime = 60f;

    /// <summary>The notice has been shown in this visit.</summary>
    public bool activated;

    public GameObject bookNotificationPanel = null!;
    public GameObject notificationText1 = null!;
    public GameObject notificationTextNoThanks = null!;
    public GameObject yesBtn = null!;
    public GameObject noBtn = null!;
    public GameObject OkayBtn = null!;

    /// <summary>Shows the book panel with its question and the yes and no buttons.</summary>
    public void displayBookNotification()
    {
        bookNotificationPanel.SetActive(true);
        notificationText1.SetActive(true);
        yesBtn.SetActive(true);
        noBtn.SetActive(true);
    }

    /// <summary>The refusal: the question goes, the polite answer and its okay button come.</summary>
    public void noThanksAction()
    {
        notificationText1.SetActive(false);
        yesBtn.SetActive(false);
        noBtn.SetActive(false);
        notificationTextNoThanks.SetActive(true);
        OkayBtn.SetActive(true);
    }

    /// <summary>Offers the outside link named on the button (see <see cref="SchoolLinks"/>) through the grown-up check.</summary>
    public void openURL(string link) => GrownUpCheck.Offer(Runtime, link);

    protected override void Start()
    {
        activated = false;
        notificationText1.SetActive(false);
        notificationTextNoThanks.SetActive(false);
        yesBtn.SetActive(false);
        noBtn.SetActive(false);
        OkayBtn.SetActive(false);
        bookNotificationPanel.SetActive(false);
    }

    // counts scaled time, so the minute stands still while the game is paused
    protected override void Update()
    {
        if (activated)
        {
            return;
        }

        targetTime -= Runtime.Time.DeltaTime;
        if (targetTime <= 0f)
        {
            activated = true;

            // the storybook is offered only where a school or family has set its link
            if (SchoolLinks.Find(Runtime, SchoolLinks.Book) is not null)
            {
                displayBookNotification();
            }
        }
    }
}
