/*
 * Plays the menu scenes from the content folder as a child would, clicking objects by path and
 * reading what is shown. Most tests first put gems, purchases or achievements into a known state
 * from Main and then load the menu under test, which has to reflect that state. The scenes covered
 * are the main menu, the lab, video and course menus, the first course and the video room.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

public class MenuScenePlayTests
{
    [Fact]
    public void MainScene_FirstStart_ShowsTheNotificationPanel_WhosePagesLeadToTheTutorial()
    {
        using var h = Harness.Start(
            contentDir: ContentFolder.Locate().Root,
            configure: GameSetup.RegisterScripts);
        // An empty scene under this name is enough, as the test only checks that the name becomes
        // active.
        h.Runtime.Scenes.Register("Scene0Tutorial", _ => { });
        h.Load("Main");
        Assert.False(h.Shown("/Canvas/NotificationPanel"));

        UiPointer.Click(h.Object("/Canvas/StartButton"), () => h.Frames(1));

        Assert.Equal(9000, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.True(h.Shown("/Canvas/NotificationPanel"));
        Assert.False(h.Shown("/Canvas/StartButton"));
        Assert.True(h.Shown("/Canvas/NotificationPanel/NotificationText1"));

        UiPointer.Click(h.Object("/Canvas/NotificationPanel/Continue"), () => h.Frames(1));
        // The second Continue in a row, so the panel has moved from the first text to the third.
        UiPointer.Click(h.Object("/Canvas/NotificationPanel/Continue"), () => h.Frames(1));
        Assert.True(h.Shown("/Canvas/NotificationPanel/NotificationText3"));
        UiPointer.Click(h.Object("/Canvas/NotificationPanel/NoToys"), () => h.Frames(1));
        Assert.True(h.Shown("/Canvas/NotificationPanel/NoToysText"));
        UiPointer.Click(h.Object("/Canvas/NotificationPanel/Continue"), () => h.Frames(1));
        UiPointer.Click(h.Object("/Canvas/NotificationPanel/Continue"), () => h.Frames(1));
        // Allows the scene change asked for by the last click one more frame before the active
        // name is read.
        h.Frames(1);

        Assert.Equal("Scene0Tutorial", h.Runtime.ActiveSceneName);
    }

    /// <summary>
    /// An object's name need not match the ledger item: the Physics video is recorded as Scientist,
    /// Motion, and its label uses the item's name.
    /// </summary>
    [Theory]
    [InlineData("LabMenu", "/Canvas/Places/SoundLab", "Explorer", "Sound", "Sound - yours, open it!", "/Canvas/Places/BeeLab", "Bees - 175 gems")]
    [InlineData("Videos", "/Canvas/Videos/Physics", "Scientist", "Motion", "Motion - yours, watch again", "/Canvas/Videos/Flight", "Flight - 175 gems")]
    public void Menu_ShowsWhatWasBoughtAsOwned_AndTheRestWithTheirPrice(string scene, string bought, string category, string item, string ownedLabel, string other, string otherLabel)
    {
        using var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        h.Load("Main");
        TrackerLookup.Find<PurchaseTracker>(h.Runtime)!.ResetData();
        h.Load("Main");
        TrackerLookup.Find<PurchaseTracker>(h.Runtime)!.updatePurchase(category, item, true);

        // Loaded only after the purchase is recorded, so the labels are built from a ledger that
        // already holds it.
        h.Load(scene).Frames(1);

        Assert.Equal(ownedLabel, h.Object(bought + "/Label").GetComponent<Text>()!.Value);
        Assert.Equal(otherLabel, h.Object(other + "/Label").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void SpeedRunMenu_SaysWhyALockedCourseHasNoButtons_AndOpensItOnceTheCourseBeforeIsFinished()
    {
        using var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        h.Load("Main");
        TrackerLookup.Find<AchievementTracker>(h.Runtime)!.ResetAchievements();
        h.Load("SpeedRun").Frames(1);
        Assert.True(h.Shown("/Canvas/Courses/Course1") && h.Shown("/Canvas/Courses/Hint1Button"));
        // With no achievements only course 1 is open. For each of the others the lock must show
        // and all three of its buttons must be hidden.
        Assert.All(new[] { 2, 3, 4, 5 }, n =>
        {
            Assert.True(h.Shown($"/Canvas/Courses/Locked{n}"));
            Assert.False(h.Shown($"/Canvas/Courses/Course{n}") || h.Shown($"/Canvas/Courses/Hint{n}Button") || h.Shown($"/Canvas/Courses/Flag{n}Button"));
        });

        // Finishing Scene1 opens course 2 and nothing further: course 3 stays locked, because
        // course 2 is not finished yet.
        TrackerLookup.Find<AchievementTracker>(h.Runtime)!.updateAchievement("Levels", "Scene1", true);
        h.Load("SpeedRun").Frames(1);

        Assert.True(h.Shown("/Canvas/Courses/Course2") && h.Shown("/Canvas/Courses/Hint2Button") && h.Shown("/Canvas/Courses/Flag2Button"));
        Assert.False(h.Shown("/Canvas/Courses/Locked2"));
        Assert.True(h.Shown("/Canvas/Courses/Locked3"));
    }

    [Fact]
    public void CourseOne_FlagBoughtInTheCourse_PlantsItsFlag_WhichIsNotThereBefore()
    {
        using var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        h.Load("Main");
        TrackerLookup.Find<PurchaseTracker>(h.Runtime)!.ResetData();
        // A known balance makes the price visible: 10 gems before and 8 after, so the flag costs
        // 2.
        h.Runtime.Prefs.SetInt(PrefKeys.Credits, 10);
        h.Load("Scene1").Frames(2);
        Assert.False(h.Shown("/Track/PlantedFlag"));

        UiPointer.Click(h.Object("/Canvas/CourseHud/FlagButton"), () => h.Frames(1));
        // The course loads itself again, so the active name is Scene1 before and after. Only
        // PendingScene being null as well tells that the reload is over.
        h.Until("the course starts again", () => h.Runtime.ActiveSceneName == "Scene1" && h.Runtime.PendingScene is null, 10);
        h.Frames(2);

        Assert.Equal(8, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.True(h.Shown("/Track/PlantedFlag"));
    }

    [Fact]
    public void VideoRoom_DesignFilm_HidesTheScreen_ButItsCaptionShowsAndIsReadAloud()
    {
        using var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        // Stands in for the device's voice and keeps each spoken line in Spoken; it is set before
        // the scene loads, so the scene's scripts find it from the start.
        var voice = new Wondertrail.Platform.Devices.SimulatedTextToSpeech();
        h.Runtime.SetService<Wondertrail.Platform.Devices.ITextToSpeech>(voice);
        h.Runtime.Prefs.SetInt(PrefKeys.Credits, 10);
        h.Load("VideoRoom").Frames(1);
        Assert.False(h.Shown("/FilmCaption/Card"));

        UiPointer.Click(h.Object("/Canvas/Design"), () => h.Frames(1));
        h.Frames(2);

        // The caption sits under its own root, /FilmCaption, and so stays visible while the whole
        // canvas is hidden.
        Assert.False(h.Shown("/Canvas"));
        Assert.True(h.Shown("/FilmCaption/Card"));
        var line = h.Object("/FilmCaption/Card/Line").GetComponent<Text>()!.Value;
        Assert.StartsWith("Engineers start with a plan", line, StringComparison.Ordinal);
        // The list must hold exactly the line shown on the card, so reading it twice would fail
        // too.
        Assert.Equal([line], voice.Spoken);
    }

    [Theory]
    [InlineData("Videos")]
    [InlineData("VideoRoom")]
    [InlineData("LabMenu")]
    public void GemBalance_IsClearOfEveryButton(string scene)
    {
        using var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        h.Load(scene).Frames(1);
        var gems = h.Object("/Canvas/Gems").GetComponent<RectTransform>()!.ScreenRect;

        // Hidden buttons are left out, since they cannot cover the balance.
        foreach (var button in h.Runtime.FindObjectsOfType<Button>().Where(b => b.GameObject.ActiveInHierarchy))
        {
            var r = button.GetComponent<RectTransform>()!.ScreenRect;
            // Two rectangles overlap when, on both axes, the smaller far edge lies beyond the
            // larger near edge. Edges that only touch pass: spans 0 to 100 and 100 to 150 give 100
            // > 100, which is false.
            var overlap = Math.Min(gems.XMax, r.XMax) > Math.Max(gems.X, r.X) && Math.Min(gems.YMax, r.YMax) > Math.Max(gems.Y, r.Y);
            Assert.False(overlap, $"{scene}: the gem balance {gems} lies under {button.GameObject.Path} {r}");
        }
    }
}
