/*
 * Tests two menu pieces on small scenes built in code by MenuFixture, with no game content loaded.
 * The tab test sends pointer events straight to the buttons, then compares the three tab pictures
 * and the four pages after each event. The notice board test calls the click methods directly and
 * lists which objects are shown. In both tests the steps build on each other, so each expected
 * result depends on the calls before it.
 */
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Menus;

public class TabTests
{
    [Fact]
    public void TabGroup_ShowsThePageAtTheTabsSiblingIndex_AndKeepsTheActivePictureThroughHovers()
    {
        using var h = MenuFixture.Start(s =>
        {
            var group = s.Obj("Tabs").AddComponent<TabGroup>();
            group.tabIdle = "tab-idle";
            group.tabHover = "tab-hover";
            group.tabActive = "tab-active";
            var row = s.Obj("Row");
            // The title takes sibling index 0, which puts Poppy at 1, Champion at 2 and Scientist
            // at 3. A group that counted tabs instead of siblings would show the wrong page.
            s.Obj("Title", parent: row);
            foreach (var name in new[] { "Poppy", "Champion", "Scientist" })
            {
                var tab = s.Obj(name, parent: row);
                tab.AddComponent<Image>();
                tab.AddComponent<TabButton>().tabGroup = group;
            }

            group.objectsToSwap = [s.Obj("Page0"), s.Obj("Page1"), s.Obj("Page2"), s.Obj("Page3")];
        });
        var tabs = h.Object("Row").Children.Skip(1).Select(c => c.GetComponent<TabButton>()!).ToArray();
        // This is a function, not a stored array, so each call reads the pictures as they are at
        // that moment.
        var pictures = () => tabs.Select(t => t.background!.Sprite).ToArray();
        var fired = 0;
        tabs[1].onClick.AddListener(() => fired++);
        var pointer = new PointerEventData();

        tabs[0].OnPointerEnter(pointer);
        Assert.Equal(["tab-hover", "tab-idle", "tab-idle"], pictures());

        // The first tab is still hovered, with no exit event sent, yet the click must return it to
        // idle. Champion has sibling index 2, so Page2 shows.
        tabs[1].OnPointerClick(pointer);
        Assert.Equal(1, fired);
        Assert.Equal(["tab-idle", "tab-active", "tab-idle"], pictures());
        Assert.Equal([false, false, true, false], PagesShown(h));

        tabs[1].OnPointerEnter(pointer);
        Assert.Equal(["tab-idle", "tab-active", "tab-idle"], pictures());
        tabs[2].OnPointerEnter(pointer);
        Assert.Equal(["tab-idle", "tab-active", "tab-hover"], pictures());
        tabs[2].OnPointerExit(pointer);
        Assert.Equal(["tab-idle", "tab-active", "tab-idle"], pictures());

        // the scientist tab is the fourth child of its row: the fourth page shows and every other page hides
        tabs[2].OnPointerClick(pointer);
        Assert.Equal([false, false, false, true], PagesShown(h));
        Assert.Equal(["tab-idle", "tab-idle", "tab-active"], pictures());
        // The listener sits on the Champion tab, so the click on Scientist must leave the count at
        // 1.
        Assert.Equal(1, fired);
    }

    [Fact]
    public void NoticeBoard_ExplainsTheCategoryPressed()
    {
        using var h = MenuFixture.Start(s =>
        {
            var board = s.Obj("Board").AddComponent<PoppyNotification>();
            board.ScrollNotice = s.Obj("Scroll");
            board.SB2 = s.Obj("SB2");
            board.Poppy = s.Obj("Poppy");
            board.PoppyNotice = s.Obj("PoppyNotice");
            board.champion = s.Obj("champion");
            board.scientist = s.Obj("scientist");
            board.explorer = s.Obj("explorer");
            board.warrior = s.Obj("warrior");
            board.tamer = s.Obj("tamer");
            board.shopper = s.Obj("shopper");
            board.speechbuble_hints = s.Obj("Hints");
            var scroll = s.Obj("ScrollPlayer").AddComponent<ScrollPlay>();
            scroll.ScrollNotice = s.Obj("Scroll2", active: false);
            scroll.SB3 = s.Obj("SB3", active: false);
        });
        var board = h.Script<PoppyNotification>();
        Assert.True(h.Shown("Scroll") && h.Shown("Hints") && h.Shown("Scroll2") && h.Shown("SB3"));
        Assert.Empty(Shown(h, "SB2", "Poppy", "PoppyNotice", "champion", "scientist", "explorer", "warrior", "tamer", "shopper"));

        board.onClickedChampion();
        // ScrollPlay is a separate script with its own objects, so the board's click does not
        // stand in for this call.
        h.Script<ScrollPlay>().onClickedChampion();
        Assert.Equal(["SB2", "champion"], Shown(h, "Scroll", "Hints", "SB2", "Poppy", "champion", "scientist"));
        Assert.False(h.Shown("Scroll2") || h.Shown("SB3"));

        // with the hint bubble away, a second category joins the first
        board.onClickedScientist();
        Assert.Equal(["champion", "scientist"], Shown(h, "champion", "scientist", "explorer"));

        // Leaving hides both categories and brings the hint bubble back, while SB2 stays.
        board.onExit();
        Assert.Equal(["Hints", "SB2"], Shown(h, "Scroll", "Hints", "SB2", "Poppy", "PoppyNotice", "champion", "scientist"));

        board.onClickedSpeedrun();
        Assert.Equal(["SB2", "Poppy", "PoppyNotice"], Shown(h, "Scroll", "Hints", "SB2", "Poppy", "PoppyNotice", "champion"));
    }

    private static bool[] PagesShown(Harness h) => [.. Enumerable.Range(0, 4).Select(i => h.Shown("Page" + i))];

    /// <summary>
    /// Names come back in the order they were asked for, not the order they appeared, so the
    /// expected arrays must follow the argument order.
    /// </summary>
    private static string[] Shown(Harness h, params string[] names) => [.. names.Where(h.Shown)];
}
