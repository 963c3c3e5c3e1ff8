/*
 * Compares the notice board's badges, and the badge lists of the lab display, with the achievement
 * ledger. Board prepares the state in a fixed order: it wipes the ledger, records the given badges
 * and only then opens NoticeBoard, whose tabs the tests click. Badges are found by path and name,
 * so the names in the scenes and the item names in the ledger have to agree.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

public class BadgeBoardTests
{
    private static Harness Board(params (string Category, string Item)[] earned)
    {
        var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        h.Load("Main");
        TrackerLookup.Find<AchievementTracker>(h.Runtime)!.ResetAchievements();
        // Main is loaded again after the wipe, and the tracker is looked up anew each time instead
        // of being held across the load.
        h.Load("Main");
        foreach (var (category, item) in earned)
        {
            TrackerLookup.Find<AchievementTracker>(h.Runtime)!.updateAchievement(category, item, true);
        }

        // Opened last, so the board starts with all the badges already in the ledger.
        h.Load("NoticeBoard");
        return h;
    }

    [Fact]
    public void BadgeBoard_ShowsEachEarnedBadgeOnItsPage_AndTheRestAsStillToEarn()
    {
        using var h = Board(("Scientist", "Motion"), ("Explorer", "Map"), ("Levels", "Scene2"), ("WordWarrior", "Sword1"), ("Tamer", "Dragon"));

        UiPointer.Click(h.Object("/Canvas/Tabs/Scientist"), () => h.Frames(1));
        Assert.True(h.Shown("/Canvas/Pages/scientist"));
        Assert.True(h.Shown("/Canvas/Pages/scientist/MotionBadge/Motion"));
        Assert.All(new[] { "Design", "Flight", "Electric", "Magnetic" }, item =>
        {
            Assert.False(h.Shown($"/Canvas/Pages/scientist/{item}Badge/{item}"));
            Assert.True(h.Shown($"/Canvas/Pages/scientist/{item}Badge/Locked"));
        });

        var earned = new Dictionary<string, string[]>
        {
            ["PoppyNotice"] = ["Scene2"],
            ["explorer"] = ["Map"],
            ["warrior"] = ["Sword1"],
            ["tamer"] = ["Dragon"],
        };
        foreach (var (page, items) in earned)
        {
            // MotionBadge holds a child named Motion, so cutting off the suffix gives the
            // picture's name; Single throws if a badge lacks it. ActiveSelf reads the picture's
            // own switch, which works although these pages' tabs were never clicked.
            var shown = h.Object("/Canvas/Pages/" + page).Children
                .Where(c => c.Name.EndsWith("Badge", StringComparison.Ordinal))
                .Where(b => b.Children.Single(c => c.Name == b.Name[..^"Badge".Length]).ActiveSelf)
                .Select(b => b.Name[..^"Badge".Length]);
            // Compares the whole list, so a badge shown without being earned fails as surely as a
            // missing one.
            Assert.Equal(items, shown);
        }
    }

    [Fact]
    public void BadgeBoard_TamerTab_ClearsTheGreeting_SoOnlyItsOwnLinesShow()
    {
        using var h = Board();
        UiPointer.Click(h.Object("/Canvas/Tabs/Tamer"), () => h.Frames(1));

        Assert.True(h.Shown("/Canvas/Pages/tamer") && h.Shown("/Canvas/SB2"));
        Assert.False(h.Shown("/Canvas/SB3") || h.Shown("/Canvas/ScrollNotice"));
        // Moving on to a second tab must not bring the greeting back.
        UiPointer.Click(h.Object("/Canvas/Tabs/Shopper"), () => h.Frames(1));
        Assert.False(h.Shown("/Canvas/SB3") || h.Shown("/Canvas/ScrollNotice"));
    }

    [Theory]
    [InlineData("NoticeBoard")]
    [InlineData("Scene8")]
    public void LabBadges_NameEveryItemOfTheirCategory(string scene)
    {
        using var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        h.Load("Main");
        TrackerLookup.Find<AchievementTracker>(h.Runtime)!.ResetAchievements();
        h.Load(scene);
        var ledger = TrackerLookup.Find<AchievementTracker>(h.Runtime)!;
        var display = h.Runtime.FindObjectsOfType<LabDashDIsplay>().Single();

        // Both sides are sorted, so order does not matter, but a missing, extra, misspelt or
        // doubled badge fails. An item added to the ledger therefore needs a badge in both scenes.
        Assert.Equal(ledger.Explorer!.Keys.Order(), display.MAPContent.Select(b => b.Name).Order());
        Assert.Equal(ledger.Scientist!.Keys.Order(), display.STEAMContent.Select(b => b.Name).Order());
        Assert.Equal(ledger.Tamer!.Keys.Order(), display.PETSContent.Select(b => b.Name).Order());
    }
}
