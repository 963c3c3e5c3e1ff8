/*
 * Checks the settings screen in two ways. The first class runs the whole game with its cloud
 * services and uses scenarios to go from the main menu to the settings, back again and out to the
 * sign-in screen, setting the volume bars directly in between. The second class needs no account:
 * it starts a plain harness and follows the question asked before the badges are cleared. Both
 * confirm what was kept by loading a scene again or reading the preferences.
 */
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Game.Tests.Playthrough;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Menus;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, so this one takes
/// turns with the play-throughs that name the same collection.
/// </summary>
[Collection(Classroom.SignInScreenCollection.Name)]
public sealed class SettingsSceneTests
{
    [Fact]
    public async Task Settings_FromTheMainMenu_KeepsTheVolumes_GoesBack_AndSignsOutToTheSignInScreen()
    {
        using var game = PlaythroughGame.Start();
        var cloud = game.Runtime.GetService<CloudServices>()!;
        try
        {
            var auth = game.Runtime.GetService<IAuthService>()!;
            var signIn = ((EmbeddedAuthService)auth).CreateAccountAsync("ada@school.test", "s3cret-pass");
            // The account task is not awaited at once, because WaitFor runs the game's frames
            // while it is pending. A failed task also counts as completed, so completion alone
            // does not prove that the account was made.
            Playthrough.AstroLabPlaythroughTests.WaitFor(game, "the sign-in", () => signIn.IsCompleted);
            await signIn.Within();

            var runner = new ScenarioRunner(game.Host);
            GameSetup.AddScenarioExtensions(runner);
            var there = runner.Run(Scenario.Parse("""
                name: settings and back
                scene: Main
                steps:
                  - click: /Canvas/Buttons/Settings
                  - until: { scene: Settings, seconds: 2 }
                  - frames: 2
                  - expect: { shown: /Canvas/Card/Settings/Music/Bar, exists: /Canvas/Card/Settings/MusicToggle }
                """));
            Assert.True(there.Passed, there.Message);

            game.Object("/Canvas/Card/Settings/Music/Bar").GetComponent<Scrollbar>()!.Value = 0.25f;
            game.Object("/Canvas/Card/Settings/Effects/Bar").GetComponent<Scrollbar>()!.Value = 0.75f;
            // The preferences are read straight after the bars are set, with no frame between, so
            // a change must be stored at once. Two different values would show up bars wired to
            // each other's preference.
            Assert.Equal((0.25f, 0.75f), (game.Runtime.Prefs.GetFloat(PrefKeys.MusicVolume), game.Runtime.Prefs.GetFloat(PrefKeys.SoundFXVolume)));

            var back = runner.Run(Scenario.Parse("""
                name: back, in again, sign out
                steps:
                  - click: /Canvas/Back
                  - until: { scene: Main, seconds: 2 }
                  - load: Settings
                  - click: /Canvas/SignOut
                  - until: { scene: Login, seconds: 3 }
                """));
            Assert.True(back.Passed, back.Message);
            // The pattern fails both for no user and for a user who is no longer valid, so either
            // counts as signed out.
            Assert.False(auth.CurrentUser is { IsValid: true });

            // the bars show what was kept when the screen opens again
            game.Load("Settings");
            Assert.Equal(0.25f, game.Object("/Canvas/Card/Settings/Music/Bar").GetComponent<Scrollbar>()!.Value, 3);
        }
        finally
        {
            await cloud.DisposeAsync();
        }
    }
}

public sealed class SettingsBadgesTests
{
    [Fact]
    public void EarnBadgesAgain_AsksFirst_NoKeepsThem_YesClearsTheBadgesOnlyAndGoesToTheMainMenu()
    {
        using var h = Harness.Start(configure: GameSetup.RegisterScripts);
        // a fresh ledger file, read by the tracker of a new load of the screen
        h.Load("Settings");
        TrackerLookup.Find<AchievementTracker>(h.Runtime)!.ResetAchievements();
        h.Load("Settings");
        h.Frames(2);
        // Loading the screen again replaces its tracker, so it is looked up afresh before a badge
        // is earned.
        var badges = TrackerLookup.Find<AchievementTracker>(h.Runtime)!;
        badges.updateAchievement("Tamer", "Thermo", true);
        // The credits are a control: they must still be 500 after Yes, when the badge is gone.
        h.Runtime.Prefs.SetInt(PrefKeys.Credits, 500);
        Assert.False(h.Shown("/Canvas/ClearBadges"));

        UiPointer.Click(h.Object("/Canvas/StartBadgesAgain"), () => h.Frames(1));
        Assert.True(h.Shown("/Canvas/ClearBadges"));
        UiPointer.Click(h.Object("/Canvas/ClearBadges/No"), () => h.Frames(1));
        Assert.False(h.Shown("/Canvas/ClearBadges"));
        Assert.True(badges.CheckCompleted("Tamer", "Thermo"));

        UiPointer.Click(h.Object("/Canvas/StartBadgesAgain"), () => h.Frames(1));
        UiPointer.Click(h.Object("/Canvas/ClearBadges/Yes"), () => h.Frames(1));
        h.Frames(1);
        Assert.Equal("Main", h.Runtime.ActiveSceneName);
        // The main menu's own tracker is asked, since badges belongs to the screen that was left.
        Assert.False(TrackerLookup.Find<AchievementTracker>(h.Runtime)!.CheckCompleted("Tamer", "Thermo"));
        Assert.Equal(500, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
    }
}
