/*
 * Tests the saves command, first through single calls in process and then by killing a child
 * process while it saves. The short tests use Run, which returns the exit code with the printed
 * text. The two kill tests start this same assembly as the child, wait for its "ready" line, kill
 * it and decode the files it leaves. The second also damages one file after each round and keeps,
 * per file, the items the child reported as saved, to tell a permitted loss from a forbidden one.
 * The seeds repeat the random choices, but not the exact moment a kill lands.
 */
using System.Diagnostics;
using System.Text.Json;
using Wondertrail.App.Commands;
using Wondertrail.Platform.Storage.Nrbf;
using Wondertrail.Testing;

namespace Wondertrail.App.Tests;

public class SavesCommandTests
{
    private static (int Code, string Text) Run(params string[] args)
    {
        var output = new StringWriter();
        var code = SavesCommand.Run(args, output);
        return (code, output.ToString());
    }

    [Fact]
    public void New_WritesANewGamesFiles_ThatShowAndCheck()
    {
        var dir = Harness.NewTempFolder();

        var (code, text) = Run("new", dir);

        Assert.Equal(0, code);
        Assert.Contains("Purchases.dat", text);
        Assert.False(File.Exists(dir + "/Answers.dat"));
        Assert.Equal((0, $"{dir}/Achievements.dat: loads (SavedAchievements)\n"), Run("check", dir + "/Achievements.dat"));
        Assert.Equal(0, Run("check", dir + "/Purchases.dat").Code);

        var shown = Run("show", dir + "/Purchases.dat").Text;
        Assert.StartsWith("SavedPurchases\n  Champion (2 items)\n    Map: purchase_val=false\n", shown);
        Assert.Contains("  SpeedRunner (10 items)\n    Flag1: purchase_val=false\n    Hint1: purchase_val=false\n", shown);

        using var json = JsonDocument.Parse(Run("show", dir + "/Achievements.dat", "--json").Text);
        // Index 2 is the third level, so the JSON has to keep the levels in order. In a new game
        // it is not completed and its val is -1.
        var scene3 = json.RootElement.GetProperty("categories").GetProperty("Levels")[2];
        Assert.Equal(("Scene3", false, -1.0), (scene3.GetProperty("key").GetString(), scene3.GetProperty("completed").GetBoolean(), scene3.GetProperty("val").GetDouble()));

        // A folder that already holds saves gives exit code 1, so this call has to come after the
        // first one.
        Assert.Equal(1, Run("new", dir).Code);
    }

    [Theory]
    [InlineData("garbage", "does not load")]
    [InlineData("missing", "no such file")]
    [InlineData("empty", "file is empty")]
    [InlineData("huge bucket count", "'HashSize' is 2147483647")]
    public void Check_SaysWhyAFileDoesNotLoad(string what, string why)
    {
        var dir = Harness.NewTempFolder();
        var file = Path.Combine(dir, "Achievements.dat");
        // "missing" has no branch: no file is written, and that is the case it tests.
        if (what == "huge bucket count")
        {
            // one number changed in a new game's file: the first category's bucket count
            Run("new", dir);
            // The rest of the file stays as the command wrote it, so the refusal must come from
            // this number; int.MaxValue is the 2147483647 in the expected message.
            File.WriteAllBytes(file, SaveDamage.WithHashSize(File.ReadAllBytes(file), 0, int.MaxValue));
        }
        else if (what == "garbage")
        {
            File.WriteAllBytes(file, [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x0C]);
        }
        else if (what == "empty")
        {
            File.WriteAllBytes(file, []);
        }

        var (code, text) = Run("check", file);

        Assert.Equal(1, code);
        Assert.Contains(why, text);
    }

    [Fact]
    public void UnknownArguments_PrintUsage()
    {
        Assert.Equal(2, Run("show").Code);
        Assert.Contains("usage", Run("frobnicate", "x").Text);
    }

    [Fact]
    public void KillDuringSaves_NeverLeavesAnUnreadableFile()
    {
        var dir = Harness.NewTempFolder();
        var random = new Random(99);
        // The path of this test assembly, which doubles as the child program: dotnet enters it at
        // SavesStressMain.Main, which hands "stress" and the folder to SavesCommand.Run.
        var self = typeof(SavesStressMain).Assembly.Location;
        for (var round = 0; round < 25; round++)
        {
            var start = new ProcessStartInfo("dotnet", [self, "stress", dir]) { RedirectStandardOutput = true, UseShellExecute = false };
            using var child = Process.Start(start)!;
            // Blocks until the child is up. Without this wait a short delay could end before the
            // child has begun to save, and the round would test nothing.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            // The upper bound is exclusive, so the child gets 1 to 119 ms. Varying it spreads the
            // kills over different points of a save.
            Thread.Sleep(random.Next(1, 120));
            child.Kill();
            // Kill does not wait for the process to end. The file may be read, and the next round
            // started in the same folder, only once the child can no longer write.
            child.WaitForExit();

            var bytes = File.ReadAllBytes(dir + "/Achievements.dat");
            Assert.Equal("SavedAchievements", LedgerCheck(bytes));
        }
        // The rounds share one folder, so each child opens what the last kill left. A file set
        // aside as damaged in some round would still show here.
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    [Fact]
    public void KillsAndDamage_NeverLoseProgressSavedInTheOtherFile()
    {
        var dir = Harness.NewTempFolder();
        var random = new Random(151);
        var self = typeof(SavesStressMain).Assembly.Location;
        string[] files = ["/Achievements.dat", "/Purchases.dat"];
        // For each file, the items it must still hold. The keys carry a leading slash because they
        // are appended to the folder and because the child's lines begin with them.
        var kept = files.ToDictionary(f => f, _ => new HashSet<string>());
        var verified = files.ToDictionary(f => f, _ => 0);
        for (var round = 0; round < 12; round++)
        {
            var start = new ProcessStartInfo("dotnet", [self, "soak", dir, round.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var child = Process.Start(start)!;
            // a damaged file is reported (and set aside) before play starts
            while (child.StandardOutput.ReadLine() is { } before && before != "ready")
            {
                // Before "ready" the child may print nothing but reports of damaged files; another
                // line fails the test. ReadLine gives null if the child ends early, which also
                // ends the loop.
                Assert.Contains(".damaged-", before);
            }
            var playFor = Stopwatch.StartNew();
            var stopAfter = TimeSpan.FromMilliseconds(random.Next(20, 250));
            // The clock is read before ReadLine, which blocks until a line comes, so play can run
            // past stopAfter by the wait for one line. The limit itself is 20 to 249 ms.
            while (playFor.Elapsed < stopAfter && child.StandardOutput.ReadLine() is { } line)
            {
                Keep(kept, line);
            }
            // The kill comes before ReadToEnd below, which returns only when the pipe closes and
            // so would go on waiting while the child plays.
            child.Kill();
            child.WaitForExit();
            // every line printed was printed after its save returned, also those still in the pipe
            foreach (var line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                Keep(kept, line);
            }

            foreach (var file in files)
            {
                // What is kept for an undamaged file builds up over the rounds, so an item has to
                // survive later kills and restarts too, not just the round that saved it.
                var missing = kept[file].Where(item => !Unlocked(dir + file).Contains(item)).ToArray();
                Assert.True(missing.Length == 0, $"round {round}: {file} lost {string.Join(", ", missing)}");
                // Items kept from earlier rounds are counted again, so this is the number of
                // checks made, not of different items.
                verified[file] += kept[file].Count;
            }

            // damage one file: what it held may be lost, what the other holds may not
            var damaged = files[random.Next(files.Length)];
            var bytes = File.ReadAllBytes(dir + damaged);
            // Three kinds of damage: the file cut to a random length, from nothing to one byte
            // short of the whole; a huge bucket count; or a changed member name. The next round's
            // child is the one that meets it.
            switch (random.Next(3))
            {
                case 0:
                    File.WriteAllBytes(dir + damaged, bytes[..random.Next(bytes.Length)]);
                    break;
                case 1:
                    File.WriteAllBytes(dir + damaged, SaveDamage.WithHashSize(bytes, 0, int.MaxValue));
                    break;
                default:
                    File.WriteAllBytes(dir + damaged, SaveDamage.Renamed(bytes, "KeyValuePairs"));
                    break;
            }
            // Only the damaged file's list is emptied. The other file's list stays and is checked
            // again in the next round.
            kept[damaged].Clear();
        }

        Assert.NotEmpty(Directory.GetFiles(dir, "*.damaged-*"));
        // the check only means something if both files had saved progress to lose
        Assert.All(verified.Values, count => Assert.True(count > 0));
    }

    /// <summary>
    /// Splits at the first space only, because the rest holds a space of its own: "/Purchases.dat
    /// Champion Map" gives the key "/Purchases.dat" and the item "Champion Map", the form Unlocked
    /// builds. A line that starts with another file name throws.
    /// </summary>
    private static void Keep(Dictionary<string, HashSet<string>> kept, string line)
    {
        var parts = line.Split(' ', 2);
        kept[parts[0]].Add(parts[1]);
    }

    // "Category Item" of every record whose flag is set: completed achievements, unlocked purchases
    private static HashSet<string> Unlocked(string file)
    {
        var root = NrbfReader.Decode(File.ReadAllBytes(file));
        var unlocked = new HashSet<string>();
        foreach (var member in root.Members)
        {
            // A member that is not a dictionary, or has no pairs, counts as empty.
            foreach (var (key, record) in (member.Value as NrbfDictionary)?.Pairs ?? [])
            {
                // "is true" matches only a boolean that is set, so the flag is found whatever its
                // name, and numbers such as val are passed over.
                if (record is not null && record.Members.Any(m => m.Value is true))
                {
                    unlocked.Add($"{member.Name} {key}");
                }
            }
        }
        return unlocked;
    }

    private static string LedgerCheck(byte[] bytes) => Wondertrail.Game.Scripts.State.LedgerFile.Check(NrbfReader.Decode(bytes));
}
