/*
 * Checks the menu screens that show progress: course aids and buttons, dashboards, best times and
 * the staged labs. Each test gives MenuFixture.Start a scene to build and a seed step that fills
 * the achievement and purchase trackers, and then looks at which objects are shown. Trackers and
 * screens meet through string keys such as "Levels" and "Scene1", so these must match the keys the
 * scripts use.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.State;

public class AchievementDisplayTests
{
    /// <summary>
    /// Course 1 is offered with nothing finished; any other course depends on the one just before
    /// it. Finishing only course 2 therefore offers course 3 but not course 2 itself, and finishing
    /// course 5 opens nothing more.
    /// </summary>
    public static TheoryData<string[], bool[]> CourseCases => new()
    {
        // courses finished -> aids (and course buttons) of courses 1..5 offered
        { [], [true, false, false, false, false] },
        { ["Scene2"], [true, false, true, false, false] },
        { ["Scene1", "Scene4", "Scene5"], [true, true, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(CourseCases))]
    public void CourseAidsAndButtons_AreOfferedOnceTheCourseBeforeIsFinished(string[] finished, bool[] offered)
    {
        using var h = MenuFixture.Start(
            s =>
            {
                var aids = s.Obj("Aids").AddComponent<DisplayManager>();
                // The objects of course 1 start hidden and the others start shown, so the scripts
                // have to switch objects on as well as off to pass.
                aids.Hint_1_button = s.Obj("Hint1", active: false);
                aids.Hint_2_button = s.Obj("Hint2");
                aids.Hint_3_button = s.Obj("Hint3");
                aids.Hint_4_button = s.Obj("Hint4");
                aids.Hint_5_button = s.Obj("Hint5");
                aids.Flag_1_button = s.Obj("Flag1", active: false);
                aids.Flag_2_button = s.Obj("Flag2");
                aids.Flag_3_button = s.Obj("Flag3");
                aids.Flag_4_button = s.Obj("Flag4");
                aids.Flag_5_button = s.Obj("Flag5");
                s.Obj("Courses").AddComponent<DisplayButton>().scenes = [.. Enumerable.Range(1, 5).Select(n => s.Obj("Course" + n, active: n != 1))];
            },
            seed: (_, achievements, _) => Finish(achievements, finished));

        for (var n = 1; n <= 5; n++)
        {
            // Courses count from 1 and the array from 0.
            Assert.Equal(offered[n - 1], h.Shown("Hint" + n));
            Assert.Equal(offered[n - 1], h.Shown("Flag" + n));
            Assert.Equal(offered[n - 1], h.Shown("Course" + n));
        }
    }

    [Fact]
    public void Dashboard_ShowsFinishedCoursesAndEarnedSwords()
    {
        using var h = MenuFixture.Start(
            s =>
            {
                var dash = s.Obj("Dash").AddComponent<DashboardDisplay>();
                // All ten objects start shown, so the dashboard must hide those that were not
                // earned.
                dash.FairyContent = [.. Enumerable.Range(1, 5).Select(n => s.Obj("Course" + n))];
                dash.WORDWARContent = [.. Enumerable.Range(1, 5).Select(n => s.Obj("Sword" + n))];
            },
            seed: (_, achievements, _) =>
            {
                Finish(achievements, ["Scene1", "Scene3"]);
                // Swords are kept under their own group, apart from the finished courses.
                achievements.updateAchievement("WordWarrior", "Sword2", true);
            });

        Assert.Equal(["Course1", "Course3", "Sword2"], Shown(h, "Course1", "Course2", "Course3", "Course4", "Course5", "Sword1", "Sword2", "Sword3", "Sword4", "Sword5"));
    }

    [Fact]
    public void LabDashboard_ShowsCompletedItems_AndStopsAtABadgeWithNoItem()
    {
        using var h = MenuFixture.Start(
            s =>
            {
                var dash = s.Obj("Dash").AddComponent<LabDashDIsplay>();
                dash.MAPContent = [s.Obj("Map", active: false), s.Obj("SalmonCycle")];
                dash.STEAMContent = [s.Obj("Electric", active: false)];
                // Griffin has no tracked item behind it and stands between the other two, so it
                // shows what happens to the entries after it.
                dash.PETSContent = [s.Obj("Astro"), s.Obj("Griffin"), s.Obj("Dragon", active: false)];
            },
            seed: (_, achievements, _) =>
            {
                achievements.updateAchievement("Explorer", "Map", true);
                achievements.updateAchievement("Scientist", "Electric", true);
                achievements.updateAchievement("Tamer", "Dragon", true);
            });

        Assert.True(h.Shown("Map") && h.Shown("Electric"));
        Assert.False(h.Shown("SalmonCycle") || h.Shown("Astro"));
        // Dragon was completed but stays hidden, because the list is abandoned at Griffin. The
        // lists for the other groups are still handled.
        Assert.False(h.Shown("Dragon"));
        // The name is logged, so a content object with a wrong name can be found.
        Assert.Contains(h.Log.Entries, e => e.Message.Contains("Griffin", StringComparison.Ordinal));
    }

    /// <summary>
    /// Seconds are rounded before they are split: 59.6 becomes 60 and reads 01:00, while 95.4
    /// becomes 95 and reads 01:35. Minutes don't roll over into hours, so 3725 seconds read 62:05.
    /// </summary>
    [Theory]
    [InlineData(59.0, "00:59")]
    [InlineData(95.4, "01:35")]
    [InlineData(600.0, "10:00")]
    [InlineData(59.6, "01:00")]
    [InlineData(3725.2, "62:05")]
    public void BestTime_ReadsAsMinutesAndSeconds(double seconds, string text)
    {
        using var h = MenuFixture.Start(
            s =>
            {
                var times = s.Obj("Times").AddComponent<AchievmentTimeManager>();
                var panel = s.Obj("Course1Time");
                // Placed ahead of the time text to show that the time doesn't simply go into the
                // first Text of the panel.
                s.Obj("Label", parent: panel).AddComponent<Text>();
                s.Obj("BestTimeText", parent: panel).AddComponent<Text>();
                times.timeObjects = [panel];
            },
            seed: (_, achievements, purchases) =>
            {
                Finish(achievements, ["Scene1"]);
                // The same key as the finished mark above, but with a number, which stores the
                // course's time.
                achievements.updateAchievement("Levels", "Scene1", seconds);
                // The panel needs a purchase for the course as well as the finish.
                purchases.updatePurchase("SpeedRunner", "Flag1", true);
            });

        Assert.True(h.Shown("Course1Time"));
        Assert.Equal(text, h.Object("BestTimeText").GetComponent<Text>()!.Value);
        Assert.Equal("", h.Object("Label").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Course 1 has a hint and course 3 a flag, and either is enough. Course 2 is finished with
    /// nothing bought, course 4 has a hint but isn't finished, and course 5 has neither.
    /// </summary>
    [Fact]
    public void BestTimePanels_ShowForFinishedCoursesWithAHintOrFlagBought()
    {
        using var h = MenuFixture.Start(
            s => s.Obj("Times").AddComponent<AchievmentTimeManager>().timeObjects =
                [.. Enumerable.Range(1, 5).Select(n =>
                {
                    var panel = s.Obj("Panel" + n);
                    s.Obj("TimeText", parent: panel).AddComponent<Text>();
                    return panel;
                })],
            seed: (_, achievements, purchases) =>
            {
                Finish(achievements, ["Scene1", "Scene2", "Scene3"]);
                purchases.updatePurchase("SpeedRunner", "Hint1", true);
                purchases.updatePurchase("SpeedRunner", "Flag3", true);
                purchases.updatePurchase("SpeedRunner", "Hint4", true);
            });

        Assert.Equal(["Panel1", "Panel3"], Shown(h, "Panel1", "Panel2", "Panel3", "Panel4", "Panel5"));
    }

    /// <summary>
    /// Each stage contributes a prime factor, and the lab is complete when 2, 3 and 5 all divide
    /// the product. 6 lacks 5, 10 lacks 3 and 15 lacks 2. Repeated factors and the sign don't
    /// matter: 60 = 2 × 30 and -90 = -3 × 30 both complete.
    /// </summary>
    [Theory]
    [InlineData("Astro", 30.0, true)]
    [InlineData("Astro", 60.0, true)]
    [InlineData("Astro", 6.0, false)]
    [InlineData("Astro", 10.0, false)]
    [InlineData("Optics", 15.0, false)]
    [InlineData("Optics", -1.0, false)]
    [InlineData("Optics", 30.0, true)]
    [InlineData("Optics", -90.0, true)]
    public void StagedLab_CompletesOnceItsStageProductHoldsTwoThreeAndFive(string item, double product, bool completes)
    {
        using var h = MenuFixture.Start(
            s =>
            {
                var o = s.Obj("Check");
                if (item == "Astro")
                {
                    o.AddComponent<AstroLabAcheivementUpdater>();
                }
                else
                {
                    o.AddComponent<OpticsLabAcheivementUpdater>();
                }
            },
            seed: (runtime, achievements, _) =>
            {
                // A starting balance of 2 separates a coin added on completion, giving 3, from a
                // balance set to a fixed value.
                runtime.Prefs.SetInt(PrefKeys.Coins, 2);
                achievements.updateAchievement("Tamer", item, product);
            },
            scenes: ["Scene8"]);

        // Completion moves on to Scene8; otherwise the test scene stays active.
        Assert.Equal(completes ? "Scene8" : "Test", h.Runtime.ActiveSceneName);
        Assert.Equal(completes ? 3 : 2, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
        // A completed run has left the test scene, so both outcomes load the same scene before the
        // tracker is looked up.
        h.Load("Seed");
        var other = item == "Astro" ? "Optics" : "Astro";
        Assert.Equal(completes, TrackerLookup.Find<AchievementTracker>(h.Runtime)!.CheckCompleted("Tamer", item));
        // Finishing one lab must not mark the other.
        Assert.False(TrackerLookup.Find<AchievementTracker>(h.Runtime)!.CheckCompleted("Tamer", other));
    }

    /// <summary>
    /// Marks courses as finished under "Levels", the group in which the best times are stored too.
    /// </summary>
    private static void Finish(AchievementTracker achievements, string[] scenes)
    {
        foreach (var scene in scenes)
        {
            achievements.updateAchievement("Levels", scene, true);
        }
    }

    /// <summary>
    /// Keeps the order of the names passed in, so the expected list has to be written in that
    /// order.
    /// </summary>
    private static string[] Shown(Harness h, params string[] names) => [.. names.Where(h.Shown)];
}
