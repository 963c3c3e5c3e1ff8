/*
 * Checks the achievement, purchase and answer ledgers through real files in temporary folders:
 * what they load at wake, what they write, how they reset and how they recover from missing or
 * damaged data. Tests start a tracker scene on a folder, call a ledger, then compare the file with
 * a golden one byte for byte or read it back in a second scene. The second scene matters because
 * lookups go through an index built at wake, which a reset of the achievements does not replace.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;
using static Wondertrail.Platform.Logging.LogLevel;

namespace Wondertrail.Game.Tests.State;

public class LedgerTests
{
    private static string FilePath(Harness h, string name) => h.DataDir + name;

    // the golden files are what the standard binary formatter writes for these graphs (made by the codec's tests)
    private static byte[] Golden(string name) => File.ReadAllBytes(TrackerScene.Golden(name));

    /// <summary>
    /// Gives the flag and value of item i in category c, both counted from 0, as the mixed golden
    /// files hold them. Mixed(2, 1) is (true, 22.0): 3 divides by 3, 15 leaves 3 when divided by 4,
    /// and 2 * 10.5 + 1 is 22. Mixed(3, 3) has the value -1.0, as 24 divides by 4, and -1.0 is also
    /// what a fresh item holds.
    /// </summary>
    private static (bool, double) Mixed(int c, int i) => ((c + i) % 3 == 0, (c * 7 + i) % 4 == 0 ? -1.0 : c * 10.5 + i);

    [Fact]
    public void FreshInstallation_WakesEmpty_AndTheFirstNewGameWritesBothFiles()
    {
        using var h = TrackerScene.Start();

        // The comparison includes order, so the trackers must wake as achievements, purchases,
        // answers.
        Assert.Equal(
            [(Error, "There is no achievement data!"), (Error, "There is no purchase data!"), (Error, "There is no answer data!")],
            h.LedgerLines());
        // before the first new game a screen that reads a ledger sees fresh data, and nothing is written for it
        Assert.False(h.Achievements().CheckCompleted("Levels", "Scene1"));
        Assert.Equal(-1.0, h.Achievements().GetVal("Levels", "Scene1"));
        Assert.False(h.Purchases().CheckPurchase("Tamer", "Unicorn"));
        Assert.Empty(Directory.GetFiles(h.DataDir, "*.dat"));

        h.Purchases().ResetData();
        h.Achievements().ResetAchievements();

        Assert.Equal(9000, h.Runtime.Prefs.GetInt("credits"));
        Assert.Equal(Golden("purchases-fresh"), File.ReadAllBytes(FilePath(h, "/Purchases.dat")));
        Assert.Equal(Golden("achievements-fresh"), File.ReadAllBytes(FilePath(h, "/Achievements.dat")));
        Assert.False(File.Exists(FilePath(h, "/Answers.dat")));

        // the next scene's tracker reads the fresh files
        using var next = TrackerScene.Start(h.DataDir, firstPlay: 1);
        Assert.Equal(-1.0, next.Achievements().GetVal("Levels", "Scene3"));
        Assert.False(next.Purchases().CheckPurchase("SpeedRunner", "Hint5"));
    }

    /// <summary>
    /// Columns are file present, editor, stored first-play mark and the log lines expected. An
    /// existing file gives the same lines in and out of the editor; without one, either the editor
    /// or a mark of 0 generates data, with different messages. The last row generates nothing and
    /// yet saves.
    /// </summary>
    public static TheoryData<bool, bool, int, (LogLevel, string)[]> AchievementResets() => new()
    {
        { true, false, 1, [(Info, "Achievements reset complete!"), (Info, "Achievements saved!")] },
        { true, true, 1, [(Info, "Achievements reset complete!"), (Info, "Achievements saved!")] },
        { false, false, 0, [(Warning, "No achievements data to delete"), (Info, "First Play, generating new achievements data"), (Info, "Achievements saved!")] },
        { false, true, 1, [(Warning, "No achievements data to delete"), (Warning, "App in editor, generating new achievements data"), (Info, "Achievements saved!")] },
        { false, false, 1, [(Warning, "No achievements data to delete"), (Info, "Achievements saved!")] },
    };

    [Theory]
    [MemberData(nameof(AchievementResets))]
    public void ResetAchievements_FollowsFileAndFirstPlay(bool filePresent, bool editor, int firstPlay, (LogLevel, string)[] lines)
    {
        using var h = Prepared(filePresent, editor, firstPlay);
        // Waking logs lines of its own, so only entries added after this count are compared.
        var before = h.Log.Entries.Count;

        h.Achievements().ResetAchievements();

        Assert.Equal(lines, h.Log.Entries.Skip(before).Select(e => (e.Level, e.Message)).ToArray());
        var generated = filePresent || editor || firstPlay == 0;
        Assert.Equal(Golden(generated ? "achievements-fresh" : "achievements-null"), File.ReadAllBytes(FilePath(h, "/Achievements.dat")));
    }

    /// <summary>
    /// Unlike achievements, the editor and first play share one message here, and the last row logs
    /// an error before it saves.
    /// </summary>
    public static TheoryData<bool, bool, int, (LogLevel, string)[]> PurchaseResets() => new()
    {
        { true, false, 1, [(Info, "Purchase data reset complete!"), (Info, "Purchase data saved!")] },
        { false, false, 0, [(Warning, "No purchase data to delete"), (Warning, "App in editor or First Play, generating new purchase data"), (Info, "Purchase data saved!")] },
        { false, true, 1, [(Warning, "No purchase data to delete"), (Warning, "App in editor or First Play, generating new purchase data"), (Info, "Purchase data saved!")] },
        { false, false, 1, [(Warning, "No purchase data to delete"), (Error, "Error occurred in purchase tracker while attempting to reset purchase data"), (Info, "Purchase data saved!")] },
    };

    [Theory]
    [MemberData(nameof(PurchaseResets))]
    public void ResetData_FollowsFileAndFirstPlay_AndAlwaysGrants9000Gems(bool filePresent, bool editor, int firstPlay, (LogLevel, string)[] lines)
    {
        using var h = Prepared(filePresent, editor, firstPlay);
        // Starting from 12 shows that the reset sets the credits to 9000 and does not add to them,
        // which would give 9012.
        h.Runtime.Prefs.SetInt("credits", 12);
        var before = h.Log.Entries.Count;

        h.Purchases().ResetData();

        Assert.Equal(lines, h.Log.Entries.Skip(before).Select(e => (e.Level, e.Message)).ToArray());
        Assert.Equal(9000, h.Runtime.Prefs.GetInt("credits"));
        var generated = filePresent || editor || firstPlay == 0;
        Assert.Equal(Golden(generated ? "purchases-fresh" : "purchases-null"), File.ReadAllBytes(FilePath(h, "/Purchases.dat")));
    }

    /// <summary>A woken tracker scene; with <paramref name="filePresent"/> both ledgers' files exist with some progress in them.</summary>
    private static Harness Prepared(bool filePresent, bool editor, int firstPlay)
    {
        var dir = Harness.NewTempFolder();
        // The files must be in place before the scene starts, because the trackers read them at
        // wake. The caller disposes the harness returned.
        if (filePresent)
        {
            File.WriteAllBytes(dir + "/Achievements.dat", Golden("achievements-mixed"));
            File.WriteAllBytes(dir + "/Purchases.dat", Golden("purchases-mixed"));
        }
        var h = TrackerScene.Start(dir, editor, firstPlay);
        if (!filePresent && editor)
        {
            // the editor generated data at wake; start the reset from a missing file again
            File.Delete(dir + "/Achievements.dat");
            File.Delete(dir + "/Purchases.dat");
        }
        return h;
    }

    [Fact]
    public void EditorWake_WithoutFiles_GeneratesAndSaves()
    {
        using var h = TrackerScene.Start(isEditor: true, firstPlay: 1);

        // Each reset's lines appear inside the wake sequence: the ledger misses its file, notes
        // the editor, then runs the same reset a caller would. The mark is 1, so the editor alone
        // causes the data, and the answer ledger only reports its missing file.
        Assert.Equal(
            [
                (Error, "There is no achievement data!"), (Warning, "App in editor, generating new achievement data"),
                (Warning, "No achievements data to delete"), (Warning, "App in editor, generating new achievements data"), (Info, "Achievements saved!"),
                (Error, "There is no purchase data!"), (Warning, "App in editor, generating new purchase data"),
                (Warning, "No purchase data to delete"), (Warning, "App in editor or First Play, generating new purchase data"), (Info, "Purchase data saved!"),
                (Error, "There is no answer data!"),
            ],
            h.LedgerLines());
        // generated while loading, before the index is built, so the editor's lookups see the fresh data
        Assert.Equal(-1.0, h.Achievements().GetVal("Levels", "Scene1"));
    }

    [Fact]
    public void MixedProgress_IsSavedAsTheStandardFormatterWritesIt_AndLoadsBack()
    {
        using var h = TrackerScene.Start();
        h.Purchases().ResetData();
        h.Achievements().ResetAchievements();
        // A new scene loads the reset files and builds its index from them, so the updates below
        // reach the dictionaries that are saved.
        using var game = TrackerScene.Start(h.DataDir, firstPlay: 1);
        var achievements = game.Achievements();
        var purchases = game.Purchases();

        // Positions in key order feed Mixed, so the order of categories and of items within them
        // must match the golden files. ToArray takes a copy, so updates cannot disturb the loop.
        var ac = achievements.Achievements.Keys.ToArray();
        for (var c = 0; c < ac.Length; c++)
        {
            var items = achievements.Achievements[ac[c]]!.Keys.ToArray();
            for (var i = 0; i < items.Length; i++)
            {
                var (flag, val) = Mixed(c, i);
                achievements.updateAchievement(ac[c], items[i], flag);
                achievements.updateAchievement(ac[c], items[i], val);
            }
        }
        var pc = purchases.Purchases.Keys.ToArray();
        for (var c = 0; c < pc.Length; c++)
        {
            var items = purchases.Purchases[pc[c]]!.Keys.ToArray();
            for (var i = 0; i < items.Length; i++)
            {
                purchases.updatePurchase(pc[c], items[i], Mixed(c, i).Item1);
            }
        }
        // the mixed golden files also hold one category that was never generated
        achievements.Scientist = null;
        // Nulling a field writes nothing, so these updates trigger the saves that put the missing
        // categories on disk. The byte comparison holds because both items are true in the golden
        // files too.
        achievements.updateAchievement("Levels", "Scene1", true);
        purchases.Champion = null;
        purchases.updatePurchase("Tamer", "Unicorn", true);

        Assert.Equal(Golden("achievements-mixed"), File.ReadAllBytes(FilePath(game, "/Achievements.dat")));
        Assert.Equal(Golden("purchases-mixed"), File.ReadAllBytes(FilePath(game, "/Purchases.dat")));

        using var reloaded = TrackerScene.Start(h.DataDir, firstPlay: 1);
        Assert.True(reloaded.Achievements().CheckCompleted("Levels", "Scene1"));
        Assert.Equal(Mixed(2, 1).Item2, reloaded.Achievements().GetVal("Explorer", "EscapeRoom"));
        Assert.True(reloaded.Purchases().CheckPurchase("Tamer", "Unicorn"));

        // a category the file never held is rebuilt fresh when asked for, saved, and the rest kept
        Assert.False(reloaded.Purchases().CheckPurchase("Champion", "Map"));
        Assert.Contains((Warning, "unlock ledger: category \"Champion\" held no data; it starts fresh"), reloaded.Log.Entries.Select(e => (e.Level, e.Message)));
        // A third scene finds Champion without a warning, which shows that the mere check above
        // saved the rebuilt category.
        using var mended = TrackerScene.Start(h.DataDir, firstPlay: 1);
        Assert.False(mended.Purchases().CheckPurchase("Champion", "Escape"));
        Assert.True(mended.Purchases().CheckPurchase("Tamer", "Unicorn"));
        Assert.DoesNotContain(mended.Log.Entries, e => e.Level == Warning);
    }

    [Fact]
    public void AnswerFile_LoadsAndIsWrittenBackUnchanged()
    {
        var dir = Harness.NewTempFolder();
        File.WriteAllBytes(dir + "/Answers.dat", Golden("answers-mixed"));
        using var h = TrackerScene.Start(dir);

        Assert.Contains((Info, "Answer data loaded!"), h.LedgerLines());
        // "Sound" is category 3, "Compress" item 3
        Assert.Equal(Mixed(3, 3).Item1, h.Answers().CheckCorrectAnswer("Sound", "Compress"));

        // Sets the value the item already has, true since 3 + 3 divides by 3, so the call only
        // triggers a save and the whole file must come out as it went in.
        h.Answers().updateCorrectAnswer("Sound", "Compress", Mixed(3, 3).Item1);

        Assert.Contains((Info, "Answer data saved!"), h.LedgerLines());
        Assert.Equal(Golden("answers-mixed"), File.ReadAllBytes(dir + "/Answers.dat"));
        // "Spectrum" was never generated in this file: asked for, it starts fresh
        Assert.False(h.Answers().CheckCorrectAnswer("Spectrum", "More"));
    }

    [Fact]
    public void FreshAnswerData_IsWhatTheStandardFormatterWrites()
    {
        using var h = TrackerScene.Start();
        var answers = h.Answers();
        answers.generateNewData();
        // generateNewData fills the fields; the index entry is set by hand so that the update
        // finds Fall in the dictionary that will be saved.
        answers.Answers["Poppy"] = answers.Poppy;

        // False is what a fresh answer holds, so this saves the data without changing it.
        answers.updateCorrectAnswer("Poppy", "Fall", false);

        Assert.Equal(Golden("answers-fresh"), File.ReadAllBytes(h.DataDir + "/Answers.dat"));
    }

    /// <summary>
    /// A reset puts new dictionaries in the fields but leaves the index on those loaded at wake.
    /// Scene2 is set to true in the wake-time dictionary, so after the reset CheckCompleted still
    /// answers true through the index, while the new Levels field holds false. Code that needs the
    /// reset state through lookups has to use a tracker woken afterwards.
    /// </summary>
    [Fact]
    public void Index_KeepsTheWakeTimeDictionaries_AfterAReset()
    {
        var dir = Harness.NewTempFolder();
        File.WriteAllBytes(dir + "/Achievements.dat", Golden("achievements-mixed"));
        using var h = TrackerScene.Start(dir, firstPlay: 1);
        var tracker = h.Achievements();
        var wakeLevels = tracker.Levels;
        tracker.updateAchievement("Levels", "Scene2", true);

        tracker.ResetAchievements();

        Assert.NotSame(wakeLevels, tracker.Levels);
        Assert.Same(wakeLevels, tracker.Achievements["Levels"]);
        Assert.True(tracker.CheckCompleted("Levels", "Scene2"));
        Assert.False(tracker.Levels!["Scene2"].completed);
    }

    /// <summary>
    /// The literal 1 converts to double but not to bool, so C# picks the overload that sets the
    /// value and leaves the completed flag false. Doubling then gives 2.0, and the boolean call
    /// sets only the flag, so the reloaded item is (true, 2.0).
    /// </summary>
    [Fact]
    public void UpdateAchievement_IntegerReachesTheValueForm_BooleanTheCompletedForm()
    {
        using var h = TrackerScene.Start();
        h.Achievements().ResetAchievements();
        using var game = TrackerScene.Start(h.DataDir, firstPlay: 1);
        var tracker = game.Achievements();

        tracker.updateAchievement("Tamer", "Astro", 1);
        Assert.Equal((false, 1.0), (tracker.CheckCompleted("Tamer", "Astro"), tracker.GetVal("Tamer", "Astro")));
        tracker.updateAchievement("Tamer", "Astro", tracker.GetVal("Tamer", "Astro") * 2);
        tracker.updateAchievement("Tamer", "Astro", true);

        using var reloaded = TrackerScene.Start(h.DataDir, firstPlay: 1);
        Assert.Equal((true, 2.0), (reloaded.Achievements().CheckCompleted("Tamer", "Astro"), reloaded.Achievements().GetVal("Tamer", "Astro")));
    }

    /// <summary>
    /// The first two cases name an unknown item in a known category, the third an unknown category.
    /// Such names are refused, unlike a known item that a file lacks, which is mended.
    /// </summary>
    [Theory]
    [InlineData("Levels", "Scene6")]
    [InlineData("Tamer", "Pegasus")]
    [InlineData("Pets", "Unicorn")]
    public void MissingName_FailsTheCall_BeforeAnythingIsSaved(string type, string name)
    {
        using var h = TrackerScene.Start();
        h.Purchases().ResetData();
        h.Achievements().ResetAchievements();
        using var game = TrackerScene.Start(h.DataDir, firstPlay: 1);
        var file = FilePath(game, "/Achievements.dat");
        // The file time alone could miss a rewrite within the clock's resolution, so the save
        // messages are counted as well.
        var stamp = File.GetLastWriteTimeUtc(file);
        var saves = game.Log.Entries.Count(e => e.Message == "Achievements saved!");

        var error = Assert.Throws<LedgerKeyException>(() => game.Achievements().updateAchievement(type, name, true));

        Assert.Contains($"\"{type}\"", error.Message);
        Assert.Contains($"\"{name}\"", error.Message);
        Assert.Equal(saves, game.Log.Entries.Count(e => e.Message == "Achievements saved!"));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void MissingPet_InAButtonHandler_ChargesNothing_AndTheEngineLogsBothNames()
    {
        using var h = TrackerScene.Start();
        h.Purchases().ResetData();
        using var game = TrackerScene.Start(h.DataDir, firstPlay: 1);
        game.Runtime.Prefs.SetInt("credits", 9000);
        var buyer = game.Runtime.Scene.Create("Buyer").AddComponent<PetBuyer>();
        // Has to be set before the frames run, because PetBuyer reads it in Start.
        buyer.Pet = "Pegasus";
        game.Frames(2);

        Assert.Equal(9000, game.Runtime.Prefs.GetInt("credits"));
        Assert.Contains(game.Log.Entries, e => e.Level == Error && e.Message.Contains("\"Pegasus\"") && e.Message.Contains("\"Tamer\""));
    }

    /// <summary>The spend pattern of a gem spender, run when its scene starts.</summary>
    private sealed class PetBuyer : Behaviour
    {
        public string Pet = "Unicorn";

        protected override void Start()
        {
            var ledger = TrackerLookup.Find<PurchaseTracker>(Runtime)!;
            // The lookup comes before the charge, so an unknown pet throws here with the credits
            // still at 9000. A known pet not yet owned would cost 500 and leave 8500.
            if (!ledger.CheckPurchase("Tamer", Pet))
            {
                Runtime.Prefs.SetInt("credits", Runtime.Prefs.GetInt("credits") - 500);
                ledger.updatePurchase("Tamer", Pet, true);
            }
        }
    }

    /// <summary>
    /// Each row is unreadable in its own way: bytes that are no save, a file cut after 300 bytes, a
    /// valid purchase file under the achievement name, a file one byte over 1 MiB, a bucket count
    /// of int.MaxValue in the dictionary at position 0, and a damaged member name.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles() => new()
    {
        { "garbage", [1, 2, 3, 4, 5] },
        { "truncated", Golden("achievements-fresh")[..300] },
        { "wrong class", Golden("purchases-fresh") },
        { "too big", new byte[(1 << 20) + 1] },
        { "huge bucket count", SaveDamage.WithHashSize(Golden("achievements-mixed"), 0, int.MaxValue) },
        { "misnamed pairs", SaveDamage.Renamed(Golden("achievements-mixed"), "KeyValuePairs") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void UnreadableFile_IsSetAside_TheLedgerStartsFresh_AndThePlayerIsTold(string what, byte[] bytes)
    {
        var dir = Harness.NewTempFolder();
        File.WriteAllBytes(dir + "/Achievements.dat", bytes);
        // This name is taken beforehand, so the damaged file has to go to the next number, 2.
        File.WriteAllBytes(dir + "/Achievements.dat.damaged-1", [9]);
        File.WriteAllBytes(dir + "/Purchases.dat", Golden("purchases-mixed"));

        // The whole recovery happens at wake. Fresh data is generated although the mark is 1 and
        // this is no editor, a combination in which a merely missing file gets none.
        using var h = TrackerScene.Start(dir, firstPlay: 1);

        var aside = dir + "/Achievements.dat.damaged-2";
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(h.Log.Entries, e => e.Level == Error && e.Message.Contains(dir + "/Achievements.dat") && e.Message.Contains(aside));
        Assert.DoesNotContain((Error, "There is no achievement data!"), h.LedgerLines());
        // the fresh file a new game writes, the other ledger's progress untouched, and play goes on
        Assert.Equal(Golden("achievements-fresh"), File.ReadAllBytes(dir + "/Achievements.dat"));
        Assert.Equal(Golden("purchases-mixed"), File.ReadAllBytes(dir + "/Purchases.dat"));
        h.Achievements().updateAchievement("Levels", "Scene1", true);
        Assert.True(h.Achievements().CheckCompleted("Levels", "Scene1"), what);
        var notice = Assert.IsType<ToastOverlay>(DeviceApp.Of(h.Runtime).CurrentWindow).Current;
        Assert.Contains($"A damaged save file was put aside as {aside}", notice);
    }

    [Fact]
    public void MissingItem_IsMendedFresh_SavedWithAWarning_AndTheCallGoesOn()
    {
        var dir = Harness.NewTempFolder();
        // one item's name damaged: the file still loads, as the standard formatter reads it, without "Scene3"
        File.WriteAllBytes(dir + "/Achievements.dat", SaveDamage.Renamed(Golden("achievements-mixed"), "Scene3"));
        using var h = TrackerScene.Start(dir, firstPlay: 1);

        // Scene3 is a name the tracker knows, so the lookup builds the item anew and the update
        // lands in it: completed stays false and the value becomes 42.0.
        h.Achievements().updateAchievement("Levels", "Scene3", 42.0);

        Assert.Contains((Warning, "achievement ledger: item \"Scene3\" of category \"Levels\" was missing; it starts fresh"), h.Log.Entries.Select(e => (e.Level, e.Message)));
        using var reloaded = TrackerScene.Start(dir, firstPlay: 1);
        Assert.Equal((false, 42.0), (reloaded.Achievements().CheckCompleted("Levels", "Scene3"), reloaded.Achievements().GetVal("Levels", "Scene3")));
        Assert.Equal(Mixed(0, 1), (reloaded.Achievements().CheckCompleted("Levels", "Scene2"), reloaded.Achievements().GetVal("Levels", "Scene2")));
    }

    [Fact]
    public void LedgerTables_NameEveryCategoryFieldOfTheirTracker_AndATableNamingNoFieldIsRefusedAtOnce()
    {
        // Names are compared in order with the reflected fields, so a new category field needs an
        // entry in the table at the matching place.
        Assert.Equal(typeof(AchievementTracker).GetFields().Where(f => f.FieldType == typeof(Dictionary<string, Achievement>)).Select(f => f.Name), AchievementTracker.Table.Names);
        Assert.Equal(typeof(PurchaseTracker).GetFields().Where(f => f.FieldType == typeof(Dictionary<string, GemPurchase>)).Select(f => f.Name), PurchaseTracker.Table.Names);
        Assert.Equal(typeof(ResponseTracker).GetFields().Where(f => f.FieldType == typeof(Dictionary<string, ResponseTracker.CorrectAnswer>)).Select(f => f.Name), ResponseTracker.Table.Names);

        // Popy matches no field of ResponseTracker, so the constructor must throw and name it; a
        // misspelt table fails when it is built and not at the first save or load.
        var ex = Assert.Throws<InvalidOperationException>(() =>
            new LedgerTable<ResponseTracker, ResponseTracker.CorrectAnswer>(ResponseTracker.SavedAnswers.Type, ResponseTracker.CorrectAnswer.Type, a => a.ToGraph(), ResponseTracker.CorrectAnswer.FromGraph, [("Poppy", []), ("Popy", [])]));
        Assert.Contains("Popy", ex.Message);
    }
}
