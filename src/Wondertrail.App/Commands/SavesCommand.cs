/*
 * Creates, checks and prints save files from the command line. Run parses the arguments, hands
 * them to one method per subcommand and turns file errors into exit code 1. Show and Check decode
 * a file directly, without a game; New, Stress and Soak build a small runtime holding both
 * trackers, so that the game's own tracker code writes the files. Stress and Soak loop without an
 * exit of their own.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Storage;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.App.Commands;

/// <summary>
/// <c>wondertrail saves new DIR | show FILE [--json] | check FILE</c>: support tools for the save files, for a
/// parent or teacher helping a child and for us.
/// </summary>
internal static class SavesCommand
{
    private const string Usage = "usage: wondertrail saves new DIR | show FILE [--json] | check FILE";

    private static readonly Argument<string> DirArgument = new("DIR");
    private static readonly Argument<string> FileArgument = new("FILE");
    private static readonly Option<bool> JsonOption = new("--json");
    private static readonly Argument<int> SeedArgument = new("SEED");

    /// <summary>
    /// The last two subcommands are accepted but do not appear in Usage.
    /// </summary>
    private static readonly Command Saves = new("saves")
    {
        new Command("new") { DirArgument },
        new Command("show") { FileArgument, JsonOption },
        new Command("check") { FileArgument },
        new Command("stress") { DirArgument },
        new Command("soak") { DirArgument, SeedArgument },
    };

    /// <summary>Runs the command with the arguments after "saves"; returns the exit code (0 done, 1 bad file or refused, 2 usage).</summary>
    public static int Run(string[] args, TextWriter output)
    {
        var parsed = Saves.Parse(args);
        if (parsed.Errors.Count > 0 || parsed.CommandResult.Command == Saves)
        {
            return Fail(output, Usage, 2);
        }

        try
        {
            // Stress is the default arm, so a subcommand added to Saves without an arm here would
            // start the endless save loop.
            return parsed.CommandResult.Command.Name switch
            {
                "new" => New(parsed.GetRequiredValue(DirArgument), output),
                "show" => Show(parsed.GetRequiredValue(FileArgument), parsed.GetValue(JsonOption), output),
                "check" => Check(parsed.GetRequiredValue(FileArgument), output),
                "soak" => Soak(parsed.GetRequiredValue(DirArgument), parsed.GetRequiredValue(SeedArgument), output),
                _ => Stress(parsed.GetRequiredValue(DirArgument), output),
            };
        }
        catch (IOException e)
        {
            // FileNotFoundException and DirectoryNotFoundException are IOExceptions, so "show" on
            // a missing file also ends here. UnauthorizedAccessException is not one, hence the
            // second catch.
            return Fail(output, e.Message, 1);
        }
        catch (UnauthorizedAccessException e)
        {
            return Fail(output, e.Message, 1);
        }
    }

    private static int Fail(TextWriter output, string message, int code)
    {
        output.WriteLine(message);
        return code;
    }

    private static int New(string dir, TextWriter output)
    {
        var runtime = Runtime(dir, output, out var achievements, out var purchases);
        // One existing ledger is enough to refuse, and the test must come before the two resets,
        // which write the files.
        var existing = new[] { AchievementTracker.FileName, PurchaseTracker.FileName }
            .Select(f => runtime.Data.Path + f).Where(runtime.Data.Exists).ToList();
        if (existing.Count > 0)
        {
            return Fail(output, $"refused: {string.Join(", ", existing)} already exists; a new game's files are only written to a folder without them", 1);
        }
        purchases.ResetData();
        achievements.ResetAchievements();
        output.WriteLine($"wrote {runtime.Data.Path + PurchaseTracker.FileName} and {runtime.Data.Path + AchievementTracker.FileName}");
        return 0;
    }

    // a game runtime of its own with the tracker object, as the main menu's first new game sees it
    private static GameRuntime Runtime(string dir, TextWriter output, out AchievementTracker achievements, out PurchaseTracker purchases)
    {
        var prefs = new MemoryPreferences();
        var scenes = new SceneCatalog().Register("Saves", scene =>
        {
            var tracker = scene.Create(TrackerLookup.Tracker);
            tracker.AddComponent<AchievementTracker>();
            tracker.AddComponent<PurchaseTracker>();
        });
        var log = new Log().AddSink(new QuietSink(output));
        var runtime = new GameRuntime(new RuntimeServices { Log = log, Prefs = prefs, Data = new DataFolder(dir), Scenes = scenes });
        // The order matters: loading the scene creates the trackers, one frame of a sixtieth of a
        // second runs, and then they are looked up.
        runtime.LoadSceneNow("Saves");
        runtime.Tick(1f / 60f);
        achievements = TrackerLookup.Find<AchievementTracker>(runtime)!;
        purchases = TrackerLookup.Find<PurchaseTracker>(runtime)!;
        return runtime;
    }

    /// <summary>
    /// Damaged data surfaces as NrbfFormatException, which both callers catch; a failure to open
    /// the file passes up to Run.
    /// </summary>
    private static NrbfClass Read(string file) => NrbfReader.Decode(File.OpenRead(file));

    private static int Check(string file, TextWriter output)
    {
        if (!File.Exists(file))
        {
            return Fail(output, $"{file}: no such file", 1);
        }
        try
        {
            // Decoding is only the first half of the test: LedgerFile.Check then examines the
            // decoded root and returns the kind that is printed.
            var kind = LedgerFile.Check(Read(file));
            output.WriteLine($"{file}: loads ({kind})");
            return 0;
        }
        catch (NrbfFormatException e)
        {
            return Fail(output, $"{file}: does not load: {e.Message}", 1);
        }
    }

    private static int Show(string file, bool json, TextWriter output)
    {
        NrbfClass root;
        try
        {
            // Unlike Check, this stops at decoding, so a file that decodes but is no ledger can
            // still be shown.
            root = Read(file);
        }
        catch (NrbfFormatException e)
        {
            return Fail(output, $"{file}: does not load: {e.Message}", 1);
        }
        if (json)
        {
            WriteJson(root, output);
            return 0;
        }
        output.WriteLine(root.Type.TypeName);
        foreach (var member in root.Members)
        {
            switch (member.Value)
            {
                case NrbfDictionary dict:
                    output.WriteLine($"  {member.Name} ({dict.Pairs?.Count ?? 0} items)");
                    foreach (var (key, record) in dict.Pairs ?? [])
                    {
                        // The "name" field is left out of this listing, though WriteJson keeps it.
                        // An entry whose record is null still gets its line.
                        var fields = record is null ? "(no record)" : string.Join(", ", record.Members.Where(m => m.Name != "name").Select(m => $"{m.Name}={Text(m.Value)}"));
                        output.WriteLine($"    {key}: {fields}");
                    }
                    break;
                default:
                    output.WriteLine($"  {member.Name}: {Text(member.Value)}");
                    break;
            }
        }
        return 0;
    }

    /// <summary>
    /// The order of the arms matters: double is IFormattable too, so its arm must come first to get
    /// the "R" form, which reads back as the same value. A bool is not IFormattable and would
    /// otherwise print as "True".
    /// </summary>
    private static string Text(object? value) => value switch
    {
        null => "(none)",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        string s => s,
        NrbfClass c => c.Type.TypeName,
        _ => value.ToString() ?? string.Empty,
    };

    private static void WriteJson(NrbfClass root, TextWriter output)
    {
        // Utf8JsonWriter produces bytes while output takes text, so the JSON is gathered in
        // memory. The writer's own using block ends before the stream is read, because disposing
        // it flushes the last bytes.
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("class", root.Type.TypeName);
            writer.WriteStartObject("categories");
            foreach (var member in root.Members)
            {
                writer.WritePropertyName(member.Name);
                // A member that is not a dictionary keeps its name but gets null as its value; a
                // dictionary without pairs becomes an empty array.
                if (member.Value is not NrbfDictionary dict)
                {
                    writer.WriteNullValue();
                    continue;
                }
                writer.WriteStartArray();
                foreach (var (key, record) in dict.Pairs ?? [])
                {
                    writer.WriteStartObject();
                    writer.WriteString("key", key);
                    // A null record leaves an object that holds just its key.
                    foreach (var field in record?.Members ?? [])
                    {
                        writer.WritePropertyName(field.Name);
                        switch (field.Value)
                        {
                            case null:
                                writer.WriteNullValue();
                                break;
                            case bool b:
                                writer.WriteBooleanValue(b);
                                break;
                            // JSON has no NaN or infinity, and WriteNumberValue throws on them, so
                            // they fall to the default arm and become strings such as "NaN".
                            // Number types other than int and double end there too.
                            case double d when double.IsFinite(d):
                                writer.WriteNumberValue(d);
                                break;
                            case int i:
                                writer.WriteNumberValue(i);
                                break;
                            default:
                                writer.WriteStringValue(Text(field.Value));
                                break;
                        }
                    }
                    writer.WriteEndObject();
                }
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    // hidden: saves the achievement ledger over and over, for the test that kills it at random moments
    private static int Stress(string dir, TextWriter output)
    {
        var runtime = Runtime(dir, output, out var achievements, out _);
        if (!runtime.Data.Exists(runtime.Data.Path + AchievementTracker.FileName))
        {
            achievements.ResetAchievements();
            // The ledger was only just written, so the trackers are built again to start with the
            // file in place.
            runtime = Runtime(dir, output, out achievements, out _);
        }
        output.WriteLine("ready");
        // Flushed at once so that a process reading this output learns that setup is over before
        // the saves begin.
        output.Flush();
        for (var n = 0L; ; n++)
        {
            // The remainder walks through Scene1 to Scene5: n = 7 saves the value 7 under Scene3.
            // The value grows on each pass, so two saves in a row differ.
            achievements.updateAchievement("Levels", "Scene" + (1 + (n % 5)).ToString(CultureInfo.InvariantCulture), (double)n);
        }
    }

    // hidden: plays as a child would, at random, for the test that kills it and damages its files between runs;
    // each line it prints names one item whose save had returned, so the test knows what was kept on disk
    private static int Soak(string dir, int seed, TextWriter output)
    {
        AtomicFile.RemoveAbandoned(dir);
        var runtime = Runtime(dir, output, out var achievements, out var purchases);
        // Only the missing ledger is reset, so one that survived keeps its contents; the runtime
        // is rebuilt only when something was reset.
        if (!runtime.Data.Exists(runtime.Data.Path + AchievementTracker.FileName) || !runtime.Data.Exists(runtime.Data.Path + PurchaseTracker.FileName))
        {
            // a missing file (the first run, or one deleted between runs) starts as a new game's
            if (!runtime.Data.Exists(runtime.Data.Path + AchievementTracker.FileName))
            {
                achievements.ResetAchievements();
            }
            if (!runtime.Data.Exists(runtime.Data.Path + PurchaseTracker.FileName))
            {
                purchases.ResetData();
            }
            runtime = Runtime(dir, output, out achievements, out purchases);
        }
        // The items are flattened into pairs of category and item once, before the loop, so each
        // draw is a plain index. Neither array may be empty: Next(0) returns 0, and that index
        // would be out of range.
        var achievementItems = achievements.Achievements.SelectMany(c => c.Value!.Keys.Select(i => (c.Key, i))).ToArray();
        var purchaseItems = purchases.Purchases.SelectMany(c => c.Value!.Keys.Select(i => (c.Key, i))).ToArray();
        // The same seed repeats the same choices only while the arrays hold the same items in the
        // same order.
        var random = new Random(seed);
        output.WriteLine("ready");
        output.Flush();
        while (true)
        {
            if (random.Next(2) == 0)
            {
                var (type, name) = achievementItems[random.Next(achievementItems.Length)];
                achievements.updateAchievement(type, name, true);
                // This must follow the update: printed before it, a kill in between would name an
                // item that was not yet saved.
                output.WriteLine($"{AchievementTracker.FileName} {type} {name}");
            }
            else
            {
                var (type, name) = purchaseItems[random.Next(purchaseItems.Length)];
                purchases.updatePurchase(type, name, true);
                output.WriteLine($"{PurchaseTracker.FileName} {type} {name}");
            }
            // Without this a line could still sit in the writer's buffer when the process is
            // killed.
            output.Flush();
        }
    }

    private sealed class QuietSink(TextWriter output) : ILogSink
    {
        // only trouble reaches the person at the terminal; the ledgers' routine lines stay quiet
        public void Write(LogEntry entry)
        {
            // The level must equal Error, so entries of other levels are dropped. Errors that
            // begin with "There is no", in exactly that case, are held back as well.
            if (entry.Level == LogLevel.Error && !entry.Message.StartsWith("There is no", StringComparison.Ordinal))
            {
                output.WriteLine(entry.Message);
            }
        }
    }
}
