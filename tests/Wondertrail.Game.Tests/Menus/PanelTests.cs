/*
 * Checks the paged menu panels, the timed book notice, the link buttons and the panel closer by
 * calling their scripts and reading which objects are shown. Tutorial and Notification return
 * scene builders that wire a script to a panel with its pages and buttons as children. The page
 * names passed in matter, because the choice buttons appear on the page called NotificationText3.
 * ShownPages lists the visible pages, so a result with one name also proves that the others are
 * hidden.
 */
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Menus;

public class PanelTests
{
    [Fact]
    public void TutorialPanel_PagesToTheChoice_RefusesPolitely_AndEntersScene0AfterTheLastPage()
    {
        using var h = MenuFixture.Start(Tutorial(["Welcome", "Pets", "NotificationText3"]), scenes: ["Scene0"]);
        var panel = h.Script<MainMenuTutorialPanel>();

        // The builder creates this panel hidden, so it is the script that opened it.
        Assert.True(h.Shown("TutorialPanel"));
        Assert.Equal(["Welcome"], ShownPages(h));
        Assert.True(h.Shown("Continue"));
        Assert.False(h.Shown("Quest"));

        panel.continueAction();
        Assert.Equal(["Pets"], ShownPages(h));

        panel.continueAction();
        Assert.Equal(["NotificationText3"], ShownPages(h));
        Assert.False(h.Shown("Continue"));
        Assert.True(h.Shown("Quest") && h.Shown("Controls") && h.Shown("NoThanks"));

        panel.noThanksAction();
        Assert.Empty(ShownPages(h));
        // Negating the "or" requires all three to be hidden. Negating an "and" would already pass
        // with one of them gone.
        Assert.False(h.Shown("Quest") || h.Shown("Controls") || h.Shown("NoThanks"));
        Assert.True(h.Shown("NoThanksOkay") && h.Shown("NoThanksText"));
        Assert.Null(h.Runtime.PendingScene);

        // This plays the press on the okay button. The refusal came on the last page, so going on
        // steps past the end and asks for Scene0.
        panel.continueAction();
        Assert.Equal("Scene0", h.Runtime.PendingScene);
    }

    [Fact]
    public void TutorialPanel_LoadScene_GoesWhereTheButtonSays()
    {
        using var h = MenuFixture.Start(Tutorial(["Welcome"]), scenes: ["Scene0Tutorial"]);

        // The argument alone decides the target: the panel is still on its first page here.
        h.Script<MainMenuTutorialPanel>().loadScene("Scene0Tutorial");

        Assert.Equal("Scene0Tutorial", h.Runtime.PendingScene);
    }

    [Fact]
    public void NotificationPanel_StaysHiddenUntilShown_AsksAboutToys_AndEntersTheTutorialAfterTheLastPage()
    {
        // The question is the second of three pages, so there is one left after the answer.
        // "Quest" is a page name here, while in the tutorial panel it is a button.
        using var h = MenuFixture.Start(Notification(["Hello", "NotificationText3", "Quest"]), scenes: ["Scene0Tutorial"]);
        var panel = h.Script<NotificationPanelController>();

        // The builder leaves the panel active, so the script must have hidden it. The next line
        // shows it from outside, as the main menu does on a first play.
        Assert.False(h.Shown("NotificationPanel"));
        h.Object("NotificationPanel").SetActive(true);
        Assert.Equal(["Hello"], ShownPages(h));
        Assert.False(h.Shown("YesToys") || h.Shown("NoToys") || h.Shown("NoToysText"));

        panel.continueAction();
        Assert.Equal(["NotificationText3"], ShownPages(h));
        Assert.True(h.Shown("YesToys") && h.Shown("NoToys"));
        Assert.False(h.Shown("Continue"));

        panel.noToysAction();
        Assert.Empty(ShownPages(h));
        Assert.True(h.Shown("NoToysText") && h.Shown("Continue"));
        Assert.False(h.Shown("YesToys") || h.Shown("NoToys"));

        // The refusal hides the question but keeps the place, so Continue moves on to the third
        // page instead of asking again.
        panel.continueAction();
        Assert.Equal(["Quest"], ShownPages(h));
        Assert.False(h.Shown("NoToysText"));
        Assert.Null(h.Runtime.PendingScene);

        panel.continueAction();
        Assert.Equal("Scene0Tutorial", h.Runtime.PendingScene);
    }

    [Fact]
    public void BookNotice_ComesOnceAfterAMinuteOfUnpausedTime()
    {
        using var h = MenuFixture.Start(s =>
        {
            var mgr = s.Obj("Notices").AddComponent<MainMenuNotificationMgr>();
            // Texts and buttons are children of the panel, so hiding it hides them all, while each
            // can still be switched alone.
            var book = s.Obj("BookPanel");
            mgr.bookNotificationPanel = book;
            mgr.notificationText1 = s.Obj("BookText", parent: book);
            mgr.notificationTextNoThanks = s.Obj("BookNoThanks", parent: book);
            mgr.yesBtn = s.Obj("Yes", parent: book);
            mgr.noBtn = s.Obj("No", parent: book);
            mgr.OkayBtn = s.Obj("Okay", parent: book);
        },
        seed: (runtime, _, _) => runtime.Data.WriteAllBytesAtomic(SchoolLinks.PathIn(runtime), "book: https://library.school.test/story"u8));
        Assert.False(h.Shown("BookPanel"));

        // Only unpaused time counts: 30 seconds, then 45 that add nothing, then 29.5 make 59.5,
        // and 0.6 more pass the minute at 60.1. If the pause counted, the notice would already be
        // up at 75.
        h.Seconds(30);
        h.Runtime.Time.TimeScale = 0f;
        h.Seconds(45);
        Assert.False(h.Shown("BookPanel"));

        h.Runtime.Time.TimeScale = 1f;
        h.Seconds(29.5f);
        Assert.False(h.Shown("BookPanel"));
        h.Seconds(0.6f);
        Assert.True(h.Shown("BookPanel") && h.Shown("BookText") && h.Shown("Yes") && h.Shown("No"));
        Assert.False(h.Shown("Okay") || h.Shown("BookNoThanks"));

        h.Script<MainMenuNotificationMgr>().noThanksAction();
        Assert.False(h.Shown("BookText") || h.Shown("Yes") || h.Shown("No"));
        Assert.True(h.Shown("BookNoThanks") && h.Shown("Okay"));

        // The panel is closed by hand and two more minutes pass, long enough for a repeating timer
        // to bring it back.
        h.Object("BookPanel").SetActive(false);
        h.Seconds(120);
        Assert.False(h.Shown("BookPanel"));
    }

    [Fact]
    public void LinkButtons_OpenNothingWithoutTheGrownUpCheck_AndNeverARawAddress()
    {
        var browser = new RecordingBrowser();
        using var h = MenuFixture.Start(
            s =>
            {
                s.Obj("Notices").AddComponent<MainMenuNotificationMgr>();
                var notices = s.Script<MainMenuNotificationMgr>();
                // This test never looks at these objects, so one panel and one button object fill
                // all the references the script holds.
                notices.bookNotificationPanel = notices.notificationText1 = notices.notificationTextNoThanks = s.Obj("Panel");
                notices.yesBtn = notices.noBtn = notices.OkayBtn = s.Obj("Buttons");
                s.Obj("SceneMenu").AddComponent<SceneMenuController>();
            },
            seed: (runtime, _, _) => runtime.Data.WriteAllBytesAtomic(SchoolLinks.PathIn(runtime), "book: https://library.school.test/story"u8));
        // The recorder is in place before the first press, so an attempt to open something would
        // be noted instead of reaching a real browser.
        h.Runtime.SetService<IBrowser>(browser);

        // This script is given the key of a link, while the scene menu is given whole strings, one
        // of them no web address at all. All three must end in the same refusal.
        h.Script<MainMenuNotificationMgr>().openURL(SchoolLinks.Book);
        h.Script<SceneMenuController>().OpenURL("https://library.school.test/story");
        h.Script<SceneMenuController>().OpenURL("xdg-open; rm -rf ~");

        Assert.Empty(browser.Opened);
        // Exactly three entries, one for each press, so a press that was dropped without a message
        // would fail too.
        Assert.Equal(3, h.Log.Entries.Count(e => e.Message.StartsWith("No grown-up check in this scene", StringComparison.Ordinal)));
    }

    [Fact]
    public void PanelCloser_HidesThePanel_AndLetsTimeRunAgain()
    {
        using var h = MenuFixture.Start(s => s.Obj("Close").AddComponent<PanelCloser>().panel = s.Obj("OutOfGems"));
        // The closer sits on its own object, apart from the panel it hides. The test stops the
        // time itself, so the 1 checked below can only come from Close.
        h.Runtime.Time.TimeScale = 0f;

        h.Script<PanelCloser>().Close();

        Assert.False(h.Shown("OutOfGems"));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// Returns a builder for a panel that starts hidden. The script goes on a separate object, so
    /// it can run and open the panel, and the order of the names is the order of the pages.
    /// </summary>
    private static Action<Scene> Tutorial(string[] pages) => s =>
    {
        var panel = s.Obj("TutorialPanel", active: false);
        var script = s.Obj("Tutorial").AddComponent<MainMenuTutorialPanel>();
        script.mainMenuTutorialPanel = panel;
        script.textObjects = [.. pages.Select(p => s.Obj(p, parent: panel))];
        script.continueBtn = s.Obj("Continue", parent: panel);
        script.questBtn = s.Obj("Quest", parent: panel);
        script.controlsBtn = s.Obj("Controls", parent: panel);
        script.noThanksBtn = s.Obj("NoThanks", parent: panel);
        script.noThanksOkayBtn = s.Obj("NoThanksOkay", parent: panel);
        script.noThanksText = s.Obj("NoThanksText", parent: panel);
    };

    /// <summary>
    /// Differs from Tutorial in that the panel starts active, which leaves it to the script to hide
    /// it.
    /// </summary>
    private static Action<Scene> Notification(string[] pages) => s =>
    {
        var panel = s.Obj("NotificationPanel");
        var script = s.Obj("Notification").AddComponent<NotificationPanelController>();
        script.notificationPanel = panel;
        script.textObjects = [.. pages.Select(p => s.Obj(p, parent: panel))];
        script.continueBtn = s.Obj("Continue", parent: panel);
        script.yesToysBtn = s.Obj("YesToys", parent: panel);
        script.noToysBtn = s.Obj("NoToys", parent: panel);
        script.noToysText = s.Obj("NoToysText", parent: panel);
    };

    /// <summary>
    /// Takes the pages from the script's own list, so buttons and reply texts are not counted. A
    /// tutorial panel is preferred to a notification panel, and First throws when the scene has
    /// neither.
    /// </summary>
    private static string[] ShownPages(Harness h)
    {
        var pages = h.Runtime.Scene.AllObjects().SelectMany(o => o.GetComponents<MainMenuTutorialPanel>()).Select(p => p.textObjects)
            .Concat(h.Runtime.Scene.AllObjects().SelectMany(o => o.GetComponents<NotificationPanelController>()).Select(p => p.textObjects))
            .First();
        // A page that is switched on under a hidden panel counts as not shown, because its parents
        // are considered too.
        return [.. pages.Where(p => p.ActiveInHierarchy).Select(p => p.Name)];
    }
}
