/*
 * Drives the menu scripts in small scenes assembled in code and checks what a press leaves behind:
 * preferences, the achievement and purchase ledgers, the objects on show and the scene asked for.
 * MenuFixture.Start takes a builder that adds the objects, and where needed a seed that writes
 * earlier progress and the names of the scenes a test may go to. The tests then call the script's
 * method directly instead of clicking. A scene that was asked for first appears as PendingScene
 * and becomes the active one when a frame runs.
 */
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Devices;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void NewGame_OnAFreshInstallation_ResetsBothLedgers_Grants9000Gems_AndShowsTheNotificationPanel()
    {
        // nothing saved yet: no ledger files, "FirstPlay" absent
        using var h = MenuFixture.Start(Menu, fresh: false, scenes: ["Scene0"]);
        // Coins are stored apart from the gems, which live under Credits. The 3 must come through
        // the first-play setup unchanged.
        h.Runtime.Prefs.SetInt(PrefKeys.Coins, 3);
        // This has to hold first: saved ledgers alone are enough for NewGame to treat the player
        // as a returning one, as the damaged-preferences test shows.
        Assert.False(File.Exists(h.DataDir + AchievementTracker.FileName));

        h.Script<MainMenuController>().NewGame();

        Assert.Equal(9000, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.FirstPlay));
        Assert.Equal(3, h.Runtime.Prefs.GetInt(PrefKeys.Coins));
        Assert.True(h.Shown("NotificationPanel"));
        Assert.False(h.Shown("StartButton"));
        // The first press stays in the menu: the panel takes the start button's place and no scene
        // is asked for yet.
        Assert.Null(h.Runtime.PendingScene);

        // the next visit reads the fresh files; its start button goes straight on and changes nothing
        h.Load(MenuFixture.TestScene);
        Assert.False(h.Purchases().CheckPurchase("Tamer", "Unicorn"));
        // A level without a result reads -1.0 rather than 0 after the reset.
        Assert.Equal(-1.0, h.Achievements().GetVal("Levels", "Scene5"));
        h.Achievements().updateAchievement("Levels", "Scene1", true);
        // 42 gems and a completed Scene1 both differ from what the first-play setup leaves (9000
        // and nothing completed), so a second reset would show in the checks below.
        h.Runtime.Prefs.SetInt(PrefKeys.Credits, 42);

        h.Script<MainMenuController>().NewGame();

        Assert.Equal("Scene0", h.Runtime.PendingScene);
        Assert.Equal(42, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.True(h.Achievements().CheckCompleted("Levels", "Scene1"));
        Assert.False(h.Shown("NotificationPanel"));
        Assert.True(h.Shown("StartButton"));
    }

    [Fact]
    public void DamagedPreferences_WithSavedLedgers_AreNoFirstPlay_AndStartKeepsEveryUnlockAndAchievement()
    {
        var dir = Harness.NewTempFolder();
        // This run exists only for its seed, which writes both ledgers into dir. It is disposed
        // before the preference file is overwritten, and the second start is given the same
        // folder.
        using (MenuFixture.Start(Menu, dataDir: dir, seed: (_, achievements, purchases) =>
        {
            purchases.updatePurchase("Tamer", "Unicorn", true);
            achievements.updateAchievement("Levels", "Scene1", true);
        }))
        {
        }
        // the preference file cut short, as a full disk or a stray edit leaves it
        File.WriteAllText(dir + "/preferences.json", "{ \"FirstPlay\": { \"int\": 1 ");

        // With the damaged file put aside, FirstPlay can no longer tell that this player has been
        // here before, so the saved ledgers have to.
        using var h = MenuFixture.Start(Menu, fresh: false, scenes: ["Scene0"], dataDir: dir, configure: GameSetup.RepairPreferences);
        h.Script<MainMenuController>().NewGame();

        Assert.Equal("Scene0", h.Runtime.PendingScene);
        Assert.False(h.Shown("NotificationPanel"));
        Assert.True(h.Purchases().CheckPurchase("Tamer", "Unicorn"));
        Assert.True(h.Achievements().CheckCompleted("Levels", "Scene1"));
        // IsType accepts exactly ToastOverlay and returns the window as that type, which gives
        // access to its current message.
        var notice = Assert.IsType<ToastOverlay>(DeviceApp.Of(h.Runtime).CurrentWindow).Current;
        Assert.Contains($"put aside as {dir}/preferences.json.damaged", notice);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void SceneMenuNewGame_ClearsAchievements_AndKeepsGemsAndUnlocks()
    {
        using var h = MenuFixture.Start(
            s => s.Obj("SceneMenu").AddComponent<SceneMenuController>(),
            seed: (runtime, achievements, purchases) =>
            {
                runtime.Prefs.SetInt(PrefKeys.Credits, 500);
                // The same category and name go into both ledgers, so the checks can tell them
                // apart: the purchase must stay while the achievement goes.
                purchases.updatePurchase("Tamer", "Dragon", true);
                achievements.updateAchievement("Tamer", "Dragon", true);
                achievements.updateAchievement("Levels", "Scene2", 61.5);
            },
            scenes: ["Main"]);

        h.Script<SceneMenuController>().newGame();

        Assert.Equal("Main", h.Runtime.PendingScene);
        // The frame lets the pending load of Main happen. Going back to the test scene then shows
        // what outlasts a change of scene.
        h.Frames(1).Load(MenuFixture.TestScene);
        Assert.Equal(500, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.Equal(1, h.Runtime.Prefs.GetInt(PrefKeys.FirstPlay));
        Assert.True(h.Purchases().CheckPurchase("Tamer", "Dragon"));
        Assert.False(h.Achievements().CheckCompleted("Tamer", "Dragon"));
        Assert.Equal(-1.0, h.Achievements().GetVal("Levels", "Scene2"));
    }

    [Fact]
    public void NavigationButtons_LoadTheirScenes_AndAnUnknownNameLeavesTheSceneInPlace()
    {
        // These are the scenes the fixture is told about. "Nowhere" is not among them, which is
        // what makes it an unknown name further down.
        string[] targets = ["Scene0", "Scene7", "StaticElectricity", "Treat", "Lab"];
        using var h = MenuFixture.Start(
            s =>
            {
                var o = s.Obj("Buttons");
                o.AddComponent<MenuButtonController>();
                o.AddComponent<SceneMenuController>();
                o.AddComponent<SceneManagerControler>();
                o.AddComponent<ShopButtonController>();
                o.AddComponent<Staticbutton>();
                o.AddComponent<TreatButtonController>();
                o.AddComponent<ARSceneButtonController>();
            },
            scenes: targets);

        (Action Press, string Scene)[] presses =
        [
            (() => h.Script<MenuButtonController>().NewScene(), "Scene0"),
            (() => h.Script<MenuButtonController>().LoadScene("Lab"), "Lab"),
            (() => h.Script<SceneMenuController>().LoadScene("Treat"), "Treat"),
            (() => h.Script<SceneManagerControler>().LoadScene("Scene7"), "Scene7"),
            (() => h.Script<ShopButtonController>().NewScene(), "Scene7"),
            (() => h.Script<Staticbutton>().NewScene(), "StaticElectricity"),
            (() => h.Script<TreatButtonController>().NewScene(), "Treat"),
            (() => h.Script<ARSceneButtonController>().NewScene(), "Scene0"),
        ];
        // Each round ends back in the test scene, so every press starts away from its target. Two
        // presses in a row lead to Scene7, and the second would otherwise pass without doing
        // anything.
        foreach (var (press, scene) in presses)
        {
            press();
            h.Frames(1);
            Assert.Equal(scene, h.Runtime.ActiveSceneName);
            h.Load(MenuFixture.TestScene);
        }

        h.Script<SceneManagerControler>().LoadScene("Nowhere");
        h.Script<MenuButtonController>().LoadScene("Nowhere");
        h.Frames(2);
        Assert.Equal(MenuFixture.TestScene, h.Runtime.ActiveSceneName);
        Assert.Contains(h.Log.Entries, e => e.Message.Contains("'Nowhere'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the coins, the unlocked items and whether the button shows. One coin with
    /// Traits shows it, while two pets without a coin do not. A balance of -1 counts as no coin,
    /// and UniFace and FlyingHelmet are unlocks that do not help.
    /// </summary>
    public static TheoryData<int, string[], bool> TreatCases => new()
    {
        { 0, ["Unicorn", "Dragon"], false },
        { 1, [], false },
        { 1, ["Traits"], true },
        { 2, ["Firebird"], true },
        { -1, ["Dragon"], false },
        { 1, ["UniFace", "FlyingHelmet"], false },
    };

    [Theory]
    [MemberData(nameof(TreatCases))]
    public void TreatButton_NeedsAUnicoinAndAPetOrTheTraitsLab(int coins, string[] unlocked, bool shown)
    {
        // The script sits on Gate, so the object it shows or hides is not the one it runs on.
        using var h = MenuFixture.Start(
            s => s.Obj("Gate").AddComponent<TreatTracker>().tracker = s.Obj("TreatButton"),
            seed: (runtime, _, purchases) =>
            {
                runtime.Prefs.SetInt(PrefKeys.Coins, coins);
                foreach (var item in unlocked)
                {
                    purchases.updatePurchase("Tamer", item, true);
                }
            });

        // The test runs no frame of its own, so the button's state must be settled by the time
        // Start returns.
        Assert.Equal(shown, h.Shown("TreatButton"));
    }

    /// <summary>
    /// Builds the least that NewGame needs. The panel starts hidden and the start button visible,
    /// so a first play has to change both and a later one neither.
    /// </summary>
    private static void Menu(Wondertrail.Platform.Scenes.Scene s)
    {
        var menu = s.Obj("Menu").AddComponent<MainMenuController>();
        menu.notificationPanel = s.Obj("NotificationPanel", active: false);
        menu.startButton = s.Obj("StartButton");
    }
}
