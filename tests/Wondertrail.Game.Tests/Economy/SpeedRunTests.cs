/*
 * Checks what the speed-run courses sell and measure: hints and flags bought from the menu, the
 * toggles inside a course, the best-time timer, the free hint offer with its tutorial, and the
 * flag markers. Most tests build a small scene through MenuFixture, seed gems or purchases, call
 * the script's public methods and read back preferences, trackers, time scale and visible objects.
 * Scene changes take effect on the next frame, so a test runs Frames(1) before it looks at the
 * active scene. Game time matters too: open panels set the time scale to 0, and the timer and the
 * offer count unfrozen seconds.
 */
using Wondertrail.Game.Scripts.Economy;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Economy;

public class SpeedRunTests
{
    /// <summary>
    /// Scenes registered as load targets, so that a test can let a load happen and then compare the
    /// active scene's name.
    /// </summary>
    private static readonly string[] Courses = ["Scene1", "Scene2", "Scene3", "Scene4", "Scene5", "Scene7Tutorial"];

    /// <summary>
    /// Builds the menu with the given gems. The optional callback records earlier purchases in the
    /// same seeding step, which lets a test begin with an item already owned.
    /// </summary>
    private static Harness Menu(int gems, Action<PurchaseTracker>? bought = null) => MenuFixture.Start(
        s =>
        {
            var m = s.Obj("Menu").AddComponent<SpeedrunnerManager>();
            m.speechbubleHintExplanation = s.Obj("Explanation");
            m.speechbuble = s.Obj("Bubble", active: false);
            m.Credits = s.AddText("Gems");
            m.outagems = s.Obj("OutOfGems");
            // The array starts at 0 while hints are numbered from 1: entry 2 holds Hint3, the
            // object that Hint(3) must show.
            m.hints = [.. Enumerable.Range(1, 5).Select(n => s.Obj("Hint" + n))];
        },
        seed: (runtime, _, purchases) =>
        {
            runtime.Prefs.SetInt(PrefKeys.Credits, gems);
            bought?.Invoke(purchases);
        },
        scenes: Courses);

    [Fact]
    public void MenuHint_CourseOneIsFree_OthersAreBoughtOnce_AndASecondPressCloses()
    {
        using var h = Menu(25);
        var m = h.Script<SpeedrunnerManager>();
        // The hint objects aren't created inactive as the bubble is, so finding them hidden shows
        // that the script's start has closed them.
        Assert.All(Enumerable.Range(1, 5), n => Assert.False(h.Shown("Hint" + n)));
        Assert.False(h.Shown("OutOfGems"));

        // Course one's hint must leave the 25 gems untouched, because hint 3 below needs them all.
        m.Hint(1);
        Assert.True(h.Shown("Hint1"));
        Assert.True(h.Logged("hint #1 enabled"));
        Assert.False(h.Shown("Explanation"));
        Assert.True(h.Shown("Bubble"));

        // Opening another hint closes the one on show. The price takes 25 gems to 0, and the
        // purchase is recorded under the hint's own key.
        m.Hint(3);
        Assert.False(h.Shown("Hint1"));
        Assert.True(h.Shown("Hint3"));
        Assert.True(h.Logged("hint #3 purchased & enabled"));
        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal("Gems: 0", h.Object("Gems").GetComponent<Text>()!.Value);
        Assert.True(h.Purchases().CheckPurchase("SpeedRunner", "Hint3"));

        m.Hint(3);
        Assert.False(h.Shown("Hint3"));
        Assert.True(h.Logged("hint #3 disabled"));

        // bought before: opens again with no gems left
        m.Hint(3);
        Assert.True(h.Shown("Hint3"));
        Assert.True(h.Logged("hint #3 enabled"));

        // Hint 4 isn't owned and the balance is 0, so the press must be refused without recording
        // a purchase.
        m.Hint(4);
        Assert.True(h.Shown("OutOfGems"));
        Assert.False(h.Shown("Hint4"));
        Assert.True(h.Logged("outagems"));
        Assert.False(h.Purchases().CheckPurchase("SpeedRunner", "Hint4"));
    }

    /// <summary>
    /// A flag costs 50 gems: 49 is refused and stays on the Test scene, 50 is spent down to 0, and
    /// an owner enters with no gems at all. A null line marks the refused row, where the
    /// out-of-gems message is expected instead.
    /// </summary>
    [Theory]
    [InlineData(49, false, "Test", 49, null)]
    [InlineData(50, false, "Scene2", 0, "hint #2 purchased & enabled")]
    [InlineData(0, true, "Scene2", 0, "hint #2 enabled")]
    public void MenuFlag_BuysOnceAndEntersTheCourse(int gems, bool owned, string scene, int gemsAfter, string? line)
    {
        using var h = Menu(gems, p => p.updatePurchase("SpeedRunner", "Flag2", owned));
        h.Script<SpeedrunnerManager>().Flag(2);
        var shortOfGems = line is null;
        Assert.Equal(shortOfGems, h.Shown("OutOfGems"));
        // The panel is checked before this frame and the scene after it, since the frame carries
        // out the load.
        h.Frames(1);

        Assert.Equal(scene, h.Runtime.ActiveSceneName);
        Assert.Equal(gemsAfter, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.True(h.Logged(line ?? "outagems"));
    }

    /// <summary>
    /// Unlike the menu's hints, this one isn't owned after paying: with a single gem the first
    /// opening succeeds and the next is refused, because closing and reopening costs again.
    /// </summary>
    [Fact]
    public void CourseHintToggle_EveryOpeningCostsAGem_AndStopsTheGameWhileOpen()
    {
        using var h = MenuFixture.Start(
            s =>
            {
                var t = s.Obj("Rules").AddComponent<HintManagerThree>();
                t.hint3 = s.Obj("Hint");
                t.Credits = s.AddText("Gems");
                t.outagems = s.Obj("OutOfGems");
            },
            seed: (runtime, _, _) => runtime.Prefs.SetInt(PrefKeys.Credits, 1));
        var t = h.Script<HintManagerThree>();
        Assert.Equal("Gems: 1", t.Credits.Value);
        Assert.False(h.Shown("Hint"));

        t.Hint();
        Assert.True(h.Shown("Hint"));
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.Equal(0, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.True(h.Logged("hint_ok"));

        // Closing hides the hint and lets time run again; the balance is already 0, so closing
        // can't depend on having a gem.
        t.Hint();
        Assert.False(h.Shown("Hint"));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);

        // no gem left: the press still flips, showing the out-of-gems panel; the next press closes it
        t.Hint();
        Assert.False(h.Shown("Hint"));
        Assert.True(h.Shown("OutOfGems"));
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        t.Hint();
        Assert.False(h.Shown("OutOfGems"));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    [Fact]
    public void CourseOneHintToggle_IsFree()
    {
        // No gem text or out-of-gems panel is wired here, so the free toggle has to work without
        // either.
        using var h = MenuFixture.Start(s => s.Obj("Rules").AddComponent<HintManager>().hint1 = s.Obj("Hint"));
        var t = h.Script<HintManager>();
        Assert.False(h.Shown("Hint"));
        t.Hint();
        Assert.True(h.Shown("Hint"));
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.True(h.Logged("hint_ok"));
        t.Hint();
        Assert.False(h.Shown("Hint"));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The planted flag is stored as the course number, under the key given in the row: course 4
    /// writes 4 to its key. Both toggles are driven through their common base type.
    /// </summary>
    [Theory]
    [InlineData(typeof(FlagManager), PrefKeys.Flag, 1)]
    [InlineData(typeof(FlagManagerFour), PrefKeys.Flags, 4)]
    public void CourseFlagToggle_PlantsTheFlagForTwoGems_AndRestartsTheCourse(Type toggle, string key, int course)
    {
        // Three gems pay for one flag at 2 gems and leave 1, too little for the second planting
        // tried below.
        using var h = MenuFixture.Start(
            s =>
            {
                var t = (CourseFlagToggle)s.Obj("Rules").AddComponent(toggle);
                t.Credits = s.AddText("Gems");
                t.outagems = s.Obj("OutOfGems");
            },
            seed: (runtime, _, _) => runtime.Prefs.SetInt(PrefKeys.Credits, 3),
            scenes: Courses);
        var t = (CourseFlagToggle)h.Object("Rules").GetComponent(toggle)!;

        t.Flag();
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal(course, h.Runtime.Prefs.GetInt(key));
        Assert.True(h.Logged("flag_ok"));
        // Pressing again takes the flag away: the key goes back to 0 and time runs.
        t.Flag();
        Assert.Equal(0, h.Runtime.Prefs.GetInt(key));
        Assert.Equal(1f, h.Runtime.Time.TimeScale);

        // one gem is not enough: the panel, and no load
        t.Flag();
        Assert.True(h.Shown("OutOfGems"));
        Assert.Equal(0, h.Runtime.Prefs.GetInt(key));
        // No frame has run since the first press, so the restart asked for earlier happens here
        // and the course becomes the active scene.
        h.Frames(1);
        Assert.Equal("Scene" + course, h.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// The smaller time wins, except that a stored -1 counts as no time yet: 80.4 replaces -1, 75
    /// stays against 80.4, and 70.2 replaces 75.
    /// </summary>
    [Theory]
    [InlineData(-1.0, 80.4f, 80.4)]
    [InlineData(75.0, 80.4f, 75.0)]
    [InlineData(75.0, 70.2f, 70.2)]
    public void CourseTimer_KeepsTheBetterTime(double stored, float run, double expected)
    {
        using var h = MenuFixture.Start(
            s => s.Obj("Timer").AddComponent<BestimeMgr>(),
            seed: (_, achievements, _) => achievements.updateAchievement("Levels", "Scene2", stored),
            scenes: []);
        var timer = h.Script<BestimeMgr>();
        Assert.Equal("Test", timer.levelName);

        // the scene under test is not a course: point the timer at one
        timer.levelName = "Scene2";
        // Setting the elapsed time by hand gives an exact run without playing through it;
        // StopTimer then compares it with the stored value.
        timer.timeValue = run;
        timer.StopTimer();

        // Three decimals are compared because the run is a float: 80.4f widened to double isn't
        // exactly 80.4.
        Assert.Equal(expected, h.Achievements().GetVal("Levels", "Scene2"), 3);
    }

    [Fact]
    public void CourseTimer_CountsOnlyUnpausedTime_AndStopsOnce()
    {
        using var h = MenuFixture.Start(s => s.Obj("Timer").AddComponent<BestimeMgr>());
        var timer = h.Script<BestimeMgr>();
        timer.levelName = "Scene2";
        // The difference from this reading is measured, so time counted before it, during setup,
        // doesn't matter.
        var before = timer.timeValue;
        h.Seconds(2);
        h.Runtime.Time.TimeScale = 0f;
        h.Seconds(3);
        h.Runtime.Time.TimeScale = 1f;
        // Two seconds run and three are frozen, so about 2 is expected; counting the pause would
        // give about 5. The margin allows for time advancing in frames.
        Assert.InRange(timer.timeValue - before, 1.95f, 2.05f);

        timer.StopTimer();
        var stopped = timer.timeValue;
        // Another unfrozen second passes, which would change the value if the timer were still
        // counting.
        h.Seconds(1);
        Assert.Equal(stopped, timer.timeValue);
    }

    /// <summary>
    /// Builds the offer with its answers in a fixed order: 0 is yes, 1 is no and 2 is the starting
    /// entry, pick. The start value is set without notifying, so building the scene doesn't count
    /// as an answer.
    /// </summary>
    private static Harness Offer() => MenuFixture.Start(
        s =>
        {
            var f = s.Obj("Rules").AddComponent<FreeHint>();
            f.blueJay = s.Obj("Jay");
            f.FreeHintMsg = s.Obj("Msg");
            f.FreeHintMsgResponse = s.Obj("Reply");
            f.dropdown = s.Obj("Answers").AddComponent<Dropdown>();
            f.dropdown.Options = [new() { Text = "yes" }, new() { Text = "no" }, new() { Text = "pick" }];
            f.dropdown.SetValueWithoutNotify(2);
        },
        scenes: Courses);

    [Fact]
    public void FreeHintOffer_ComesAfter35SecondsOfPlay_AndNotAgainOnceAnswered()
    {
        using var h = Offer();
        var offer = h.Script<FreeHint>();
        Assert.False(h.Shown("Jay") || h.Shown("Msg") || h.Shown("Answers") || h.Shown("Reply"));

        // Forty frozen seconds exceed the 35-second wait, yet must not bring up the offer. After
        // that 34 played seconds are still too few, and 1.1 more make 35.1.
        h.Runtime.Time.TimeScale = 0f;
        h.Seconds(40);
        Assert.False(h.Shown("Msg"));
        h.Runtime.Time.TimeScale = 1f;
        h.Seconds(34);
        Assert.False(h.Shown("Msg"));
        h.Seconds(1.1f);
        Assert.True(h.Shown("Jay") && h.Shown("Msg") && h.Shown("Answers"));

        // Entry 1 is the refusal: its index is logged, the reply replaces the question, and
        // HandleNoRsp then clears the reply and the jay.
        offer.dropdown.Value = 1;
        offer.HandleDropdownInput();
        Assert.True(h.Logged("1"));
        Assert.True(h.Shown("Reply"));
        Assert.False(h.Shown("Msg") || h.Shown("Answers"));
        offer.HandleNoRsp();
        Assert.False(h.Shown("Reply") || h.Shown("Jay"));

        // Play time is now well past 35 seconds, so an offer that checked the clock alone would
        // show again here.
        h.Seconds(1);
        Assert.False(h.Shown("Msg"));
    }

    [Fact]
    public void FreeHintOffer_FirstAnswerLeadsToTheHintTutorial_OthersDoNothing()
    {
        using var h = Offer();
        var offer = h.Script<FreeHint>();
        h.Seconds(36);

        // The dropdown still holds entry 2, so handling it must leave the question open and the
        // response flag false.
        offer.HandleDropdownInput();
        Assert.True(h.Shown("Msg"));
        Assert.False(offer.response);

        // Entry 0 accepts: the jay goes at once, while the tutorial scene becomes active on the
        // following frame.
        offer.dropdown.Value = 0;
        offer.HandleDropdownInput();
        Assert.False(h.Shown("Jay"));
        h.Frames(1);
        Assert.Equal("Scene7Tutorial", h.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// Both lists are indexed by the current step, so the visible fade and text must change
    /// together with index_.
    /// </summary>
    [Fact]
    public void HintTutorial_OpeningTheHintMovesStepOneOn_AndItsEndStartsCourseOne()
    {
        using var h = MenuFixture.Start(
            s =>
            {
                var t = s.Obj("Tutorial").AddComponent<FreeHintTutorial>();
                t.FadeList = [.. Enumerable.Range(0, 3).Select(k => s.Obj("Fade" + k))];
                t.InstructionTextList = [.. Enumerable.Range(0, 3).Select(k => s.Obj("Text" + k))];
                t.HintPanel = s.Obj("HintPanel", active: false);
            },
            scenes: Courses);
        var t = h.Script<FreeHintTutorial>();
        Assert.Equal(0, t.index_);
        Assert.True(h.Shown("Fade0") && h.Shown("Text0"));
        Assert.False(h.Shown("Fade1") || h.Shown("Text2"));

        // The first step moves on by an explicit call. The index then holds at 1 over two frames,
        // because the hint panel is still closed.
        t.UpdateTutorial();
        h.Frames(2);
        Assert.Equal(1, t.index_);

        // Step one waits for the panel: showing it moves the index to 2 on the next frame with no
        // call to UpdateTutorial.
        h.Object("HintPanel").SetActive(true);
        h.Frames(1);
        Assert.Equal(2, t.index_);
        Assert.True(h.Shown("Text2"));
        Assert.False(h.Shown("Text1"));

        t.endTutorial();
        h.Frames(1);
        Assert.Equal("Scene1", h.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// Digits drops the text around the number, so "My Scene 12b" gives "12". Empty and null input
    /// come back as they are instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Scene3", "3")]
    [InlineData("My Scene 12b", "12")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void FlagMarker_TakesTheDigitsOfTheSceneName(string? scene, string? digits) =>
        Assert.Equal(digits, PoppyFlag.Digits(scene));

    /// <summary>
    /// The two markers read different sources: the purchase of Flag3, and the planted flag number,
    /// which must equal the course. In Scene3 a stored 3 shows the planted marker, while 2 belongs
    /// to another course and shows nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, false)]
    [InlineData(true, 3, true, true)]
    [InlineData(false, 2, false, false)]
    public void FlagMarkers_StandForTheBoughtFlagOfTheCourse_AndForAFlagPlantedInIt(bool bought, int flags, bool boughtShown, bool plantedShown)
    {
        // Two scenes are registered so that data can be prepared in Seed, which has no markers,
        // before Scene3 starts the scripts that read it.
        using var h = Harness.Start(c =>
        {
            c.Register("Seed", MenuFixture.AddTracker);
            c.Register("Scene3", s =>
            {
                MenuFixture.AddTracker(s);
                s.Obj("Rules").AddComponent<PoppyFlag>().Poppy = s.Obj("Bought");
                s.Obj("Rules3").AddComponent<PoppyFlag3>().Poppy3 = s.Obj("Planted");
            });
        });
        h.Load("Seed");
        // The reset has to come before the purchase is written, or it would wipe it; both the
        // purchase and the preference must be set before Scene3 loads.
        h.Purchases().ResetData();
        h.Load("Seed");
        h.Purchases().updatePurchase("SpeedRunner", "Flag3", bought);
        h.Runtime.Prefs.SetInt(PrefKeys.Flags, flags);

        h.Load("Scene3").Frames(1);

        Assert.Equal(boughtShown, h.Shown("Bought"));
        Assert.Equal(plantedShown, h.Shown("Planted"));
    }
}
