/*
 * Checks where a signed-in account's progress lives on a shared computer. Both tests build a data
 * folder by hand, run the game on it through ClassroomGame, and sign accounts in and out in a
 * fixed order: Ada first, so that she takes over the progress at the top of the folder, then Ben,
 * who gets a folder of his own. The scene reached after sign-in tells the two cases apart: Main
 * when FirstPlay is 1, Login2 when it is not set. A second game started on the same folder then
 * shows what survived on disk.
 */
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Storage;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Classroom;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with others
/// that share it.
/// </summary>
[Collection(Classroom.SignInScreenCollection.Name)]
public sealed class AccountProgressTests
{
    [Fact]
    public void Progress_IsKeptPerAccount_AndAnExistingInstallsProgressIsTheFirstAccounts()
    {
        var data = Harness.NewTempFolder();
        try
        {
            // an install from before accounts had folders: its progress is at the top of the data folder
            var before = new FilePreferences(Path.Combine(data, "preferences.json"), new Platform.Logging.Log());
            // Without this flag Ada would land in Login2 instead of Main.
            before.SetInt(PrefKeys.FirstPlay, 1);
            before.SetInt("credits", 8500);
            before.Save();
            // The bytes are arbitrary: only the file's path is checked, not its content.
            File.WriteAllBytes(Path.Combine(data, "Achievements.dat"), [1, 2, 3]);

            string ada, ben;
            // Login2 is registered as an empty scene, since the test only needs to see that it is
            // reached.
            using (var game = ClassroomGame.Start("Login", dataDir: data, scenes: c => c.Register("Login2", _ => { })))
            {
                ada = game.SignInDirectly("ada@school.test", "pw-ada").UserId;
                game.WaitForScene("Main");
                Assert.Equal(8500, game.Runtime.Prefs.GetInt("credits"));
                Assert.Equal(Path.Combine(data, "Achievements.dat"), LedgerFile.PathOf(game.Runtime, "/Achievements.dat"));
                // Differs from the 8500 of the old install, so the later reads prove that this
                // session's change was kept. Nothing here calls Save; the value has to reach the
                // disk through the game itself.
                game.Runtime.Prefs.SetInt("credits", 8000);
                game.Harness.Frames(1);
                game.Cloud!.Auth.SignOut();
                game.Harness.Frames(2);
                game.Harness.Load("Login");

                // a second child on the same computer starts from nothing, in a folder of their own
                ben = game.SignInDirectly("ben@school.test", "pw-ben").UserId;
                game.WaitForScene("Login2");
                Assert.Equal(0, game.Runtime.Prefs.GetInt("credits"));
                game.Runtime.Prefs.SetInt(PrefKeys.FirstPlay, 1);
                game.Runtime.Prefs.SetInt("credits", 9000);
                game.Harness.Frames(1);
                Assert.Equal(Path.Combine(data, AccountProgress.AccountsFolder, ben), game.Runtime.Data.Path);
                // Ada's ledger stays at the top and is not copied into Ben's folder.
                Assert.False(File.Exists(Path.Combine(game.Runtime.Data.Path, "Achievements.dat")));
            }

            // a later start with Ada's remembered sign-in reads her progress again
            using (var again = ClassroomGame.Start(dataDir: data))
            {
                again.SignInDirectly("ada@school.test", "pw-ada");
                Assert.Equal(8000, again.Runtime.Prefs.GetInt("credits"));
                again.Cloud!.Auth.SignOut();
                again.Harness.Frames(2);
                again.SignInDirectly("ben@school.test", "pw-ben");
                Assert.Equal(9000, again.Runtime.Prefs.GetInt("credits"));
            }

            Assert.NotEqual(ada, ben);
            // Read straight from disk after both games are disposed: Ben's 9000 did not overwrite
            // the top file.
            Assert.Equal(8000, new FilePreferences(Path.Combine(data, "preferences.json"), new Platform.Logging.Log()).GetInt("credits"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AnAccountsDamagedPreferences_BesideItsSavedLedgers_AreNoFirstPlay()
    {
        var data = Harness.NewTempFolder();
        try
        {
            var top = new FilePreferences(Path.Combine(data, "preferences.json"), new Platform.Logging.Log());
            top.SetInt(PrefKeys.FirstPlay, 1);
            top.Save();
            string folder;
            using (var game = ClassroomGame.Start("Login", dataDir: data, scenes: c => c.Register("Login2", _ => { })))
            {
                game.SignInDirectly("ada@school.test", "pw-ada");
                game.WaitForScene("Main");
                game.Cloud!.Auth.SignOut();
                game.Harness.Frames(2);
                game.Harness.Load("Login");
                game.SignInDirectly("ben@school.test", "pw-ben");
                game.WaitForScene("Login2");
                game.Runtime.Prefs.SetInt(PrefKeys.FirstPlay, 1);
                game.Harness.Frames(1);
                folder = game.Runtime.Data.Path;
                // A real ledger beside the preferences is the sign that Ben has played before.
                File.WriteAllBytes(Path.Combine(folder, "Purchases.dat"), File.ReadAllBytes(State.TrackerScene.Golden("purchases-mixed")));
                game.Cloud!.Auth.SignOut();
                game.Harness.Frames(2);
            }
            // JSON cut off after the colon, so the stored FirstPlay cannot be read back.
            File.WriteAllText(Path.Combine(folder, "preferences.json"), "{ \"FirstPlay\": ");

            // Disposed at the end of the try block, before the finally deletes the folder it uses.
            using var again = ClassroomGame.Start("Login", dataDir: data, scenes: c => c.Register("Login2", _ => { }));
            again.SignInDirectly("ada@school.test", "pw-ada");
            again.WaitForScene("Main");
            again.Cloud!.Auth.SignOut();
            again.Harness.Frames(2);
            again.Harness.Load("Login");
            again.SignInDirectly("ben@school.test", "pw-ben");

            // Login2 here would mean the unreadable file had made Ben a new player.
            again.WaitForScene("Main");
            Assert.Equal(1, again.Runtime.Prefs.GetInt(PrefKeys.FirstPlay));
            // The broken file is set aside under a new name, and the ledger keeps its exact bytes.
            Assert.True(File.Exists(Path.Combine(folder, "preferences.json.damaged")));
            Assert.Equal(File.ReadAllBytes(State.TrackerScene.Golden("purchases-mixed")), File.ReadAllBytes(Path.Combine(folder, "Purchases.dat")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
