/*
 * Damages encoded save files in random but repeatable ways and compares the game's decoder with
 * the standard formatter. Mutations makes altered copies; LoadsAsTheFormatterDoes decodes each
 * within time and memory bounds and, when it loads, turns both results into text with Content and
 * requires them to be equal. The rule has one direction: the game may refuse a file the formatter
 * reads, but a file the game loads must load there with the same content. A second test damages
 * chosen names, which the game must refuse even where the formatter does not.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Storage.Nrbf;
using Wondertrail.Platform.Tests.Storage.Nrbf;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.State;

/// <summary>
/// Damaged save files, built here from fresh graphs: each one either loads with exactly what the standard formatter
/// reads from it, or is refused with the codec's own error, quickly and in little memory.
/// </summary>
public class SaveFileFuzzTests
{
    private const int MutationsPerFile = 1500;
    /// <summary>
    /// Limits for one decode and, if it loads, the building of its text; the memory limit is 32
    /// MiB.
    /// </summary>
    private static readonly TimeSpan TimeBound = TimeSpan.FromSeconds(1);
    private const long MemoryBound = 32L << 20;

    private static readonly string[] Names =
    [
        "KeyValuePairs", "HashSize", "Version", "Comparer", "key", "value", "name", "completed", "val", "purchase_val", "answer_val",
        "Levels", "Tamer", "SpeedRunner", "Poppy", "Achievement", "GemPurchase", "SavedAchievements", "SavedPurchases",
    ];

    private static readonly int[] HugeNumbers = [int.MaxValue, int.MinValue, 0x40000000, (1 << 20) | 3, -1, 0x7FFFFFC7];

    /// <summary>One file of each kind with progress in it and one category never generated.</summary>
    private static IEnumerable<(string Name, byte[] Bytes)> Files() =>
        SaveGraphs.LedgerFiles().Where(f => f.Name.EndsWith("-mixed", StringComparison.Ordinal)).Select(f => (f.Name, NrbfEncoder.Encode(f.Graph)));

    [Fact]
    public void MutatedFiles_LoadAsTheFormatterReadsThem_OrAreRefused()
    {
        // The fixed seed makes a failure repeatable. One generator serves the files in turn, so
        // changing the number or kind of mutations changes what the later files get too.
        var random = new Random(15);
        var outcomes = new Dictionary<string, (int Loaded, int Refused)>();
        foreach (var (name, file) in Files())
        {
            foreach (var (kind, bytes) in Mutations(file, random).Take(MutationsPerFile))
            {
                var loaded = LoadsAsTheFormatterDoes($"{name} {kind}", bytes);
                var (l, r) = outcomes.GetValueOrDefault(kind);
                outcomes[kind] = loaded ? (l + 1, r) : (l, r + 1);
            }
        }

        // the comparison with the formatter only means something if some damaged files still load
        Assert.True(outcomes["bit flip"].Loaded > 0 && outcomes["bit flip"].Refused > 0, string.Join(", ", outcomes));
        Assert.True(outcomes["huge bucket count"].Refused > 0, string.Join(", ", outcomes));
    }

    // the formatter refuses a dictionary or container it cannot read; a misspelt record field or pair value it
    // reads as a default, which would show a child's progress as lost, so those are refused here too
    public static TheoryData<string, string, bool> DamagedNames() => new()
    {
        { "achievements-mixed", "KeyValuePairs", true },
        { "achievements-mixed", "HashSize", true },
        { "achievements-mixed", "Version", true },
        { "achievements-mixed", "Comparer", true },
        { "achievements-mixed", "key", true },
        { "achievements-mixed", "SavedAchievements", true },
        { "purchases-mixed", "KeyValuePairs", true },
        { "achievements-mixed", "value", false },
        { "achievements-mixed", "name", false },
        { "achievements-mixed", "completed", false },
        { "achievements-mixed", "val", false },
        { "achievements-mixed", "Levels", false },
        { "purchases-mixed", "purchase_val", false },
        { "answers-mixed", "answer_val", false },
    };

    [Theory]
    [MemberData(nameof(DamagedNames))]
    public void AMisspeltMemberOrClass_IsRefused(string file, string name, bool formatterRefuses)
    {
        var bytes = SaveDamage.Renamed(Files().Single(f => f.Name == file).Bytes, name);

        Assert.Throws<NrbfFormatException>(() => Ours(bytes));
        Assert.Equal(formatterRefuses, Refuses(bytes));
    }

    /// <summary>
    /// Counts an exception of whatever type as a refusal, since only the fact is compared.
    /// </summary>
    private static bool Refuses(byte[] bytes)
    {
        try
        {
            StandardFormatter.Deserialize(bytes);
            return false;
        }
        catch (Exception)
        {
            return true;
        }
    }

    /// <summary>
    /// Returns true if the file loaded with equal content and false if the codec refused it; an
    /// exception of another type fails the test. The text in what has to begin with the file's
    /// name, by which the failure branch finds the undamaged bytes.
    /// </summary>
    private static bool LoadsAsTheFormatterDoes(string what, byte[] bytes)
    {
        // Counts what this thread allocates in total, including memory already collected, so a
        // large short-lived buffer shows up too.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        string? ours;
        try
        {
            ours = Content(Ours(bytes));
        }
        catch (NrbfFormatException)
        {
            ours = null;
        }
        watch.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Both limits are checked before the refusal returns, so a refused file must be quick and
        // small as well.
        Assert.True(watch.Elapsed < TimeBound, $"{what}: took {watch.Elapsed}");
        Assert.True(allocated < MemoryBound, $"{what}: allocated {allocated} bytes");
        if (ours is null)
        {
            return false;
        }

        object theirs;
        try
        {
            theirs = StandardFormatter.Deserialize(bytes);
        }
        catch (Exception e)
        {
            // the changed bytes with some context, so a new difference can be looked up in the file
            var original = Files().First(f => what.StartsWith(f.Name, StringComparison.Ordinal)).Bytes;
            // Shows up to 40 bytes of the undamaged file around each change: for a change at 100,
            // bytes 76 to 115. A truncated file is compared over the common length only.
            var changes = string.Join("; ", Enumerable.Range(0, Math.Min(original.Length, bytes.Length)).Where(i => original[i] != bytes[i])
                .Select(i => $"{i}: {original[i]:X2} -> {bytes[i]:X2} in {Convert.ToHexString(original.AsSpan(Math.Max(0, i - 24), Math.Min(40, original.Length - Math.Max(0, i - 24))))}"));
            Assert.Fail($"{what} ({changes}): loads here but the standard formatter refuses it: {e.Message}\n{ours}");
            // Not reached, since Assert.Fail throws, but the compiler needs it to see that theirs
            // is assigned below.
            throw;
        }
        Assert.Equal(ours, Content(theirs));
        return true;
    }

    /// <summary>What a ledger makes of the file: the decoder, then the mapping onto the ledger's container.</summary>
    private static object Ours(byte[] bytes)
    {
        var root = NrbfReader.Decode(bytes);
        // The root's type name picks the mapping; an unknown root raises the codec's exception and
        // so counts as a refusal.
        return root.Type.TypeName switch
        {
            "SavedAchievements" => SavedAchievements.FromGraph(root),
            "SavedPurchases" => SavedPurchases.FromGraph(root),
            "ResponseTracker+SavedAnswers" => ResponseTracker.SavedAnswers.FromGraph(root),
            var other => throw new NrbfFormatException($"not a save file: {other}"),
        };
    }

    /// <summary>Every category, key and record field in file order, read through the categories and record fields both sides share.</summary>
    private static string Content(object container)
    {
        // Removes the game's namespace, so Wondertrail.Game.Scripts.State.SavedPurchases and a
        // plain SavedPurchases find the same schema entry.
        var type = SaveGraphs.Schema.Keys.Single(k => k.TypeName == (container.GetType().FullName ?? "").Replace("Wondertrail.Game.Scripts.State.", ""));
        var text = new StringBuilder(type.TypeName).Append('\n');
        foreach (var (category, memberType) in SaveGraphs.Schema[type])
        {
            text.Append(category).Append(':');
            // the game's containers keep their categories in one table, the formatter's classes one field each
            var held = container.GetType().GetField("Categories")?.GetValue(container) is IDictionary categories ? categories[category] : container.GetType().GetField(category)!.GetValue(container);
            // A category without a dictionary prints as null, which keeps it apart from an empty
            // one.
            if (held is not IDictionary dict)
            {
                text.Append(" null\n");
                continue;
            }
            var record = ((NrbfMemberType.StringDictionary)memberType).ValueType;
            // Entries are written in enumeration order, so the same items in another order count
            // as a difference.
            foreach (DictionaryEntry entry in dict)
            {
                text.Append(' ').Append(entry.Key).Append('=');
                if (entry.Value is null)
                {
                    text.Append("null");
                    continue;
                }
                foreach (var (field, _) in SaveGraphs.Schema[record])
                {
                    var value = entry.Value.GetType().GetField(field)!.GetValue(entry.Value);
                    // The round-trip format keeps the digits needed to tell close doubles apart,
                    // and the invariant culture keeps the text independent of the machine.
                    text.Append(value is double d ? d.ToString("R", CultureInfo.InvariantCulture) : value?.ToString() ?? "null").Append('|');
                }
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Yields damaged copies without end, so the caller has to limit them. The six kinds have equal
    /// chances, and each copy starts from the undamaged bytes, so damage does not add up and file
    /// itself stays unchanged.
    /// </summary>
    private static IEnumerable<(string Kind, byte[] Bytes)> Mutations(byte[] file, Random random)
    {
        // Positions of the members that hold a dictionary; a category never generated has no
        // bucket count to overwrite.
        var categories = NrbfReader.Decode(file).Members.Select((m, i) => (m, i)).Where(x => x.m.Value is NrbfDictionary).Select(x => x.i).ToArray();
        var names = Names.Where(n => SaveDamage.NameOffsets(file, n).Any()).ToArray();
        while (true)
        {
            var bytes = (byte[])file.Clone();
            switch (random.Next(6))
            {
                case 0:
                    for (var flips = random.Next(1, 4); flips > 0; flips--)
                    {
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    }
                    yield return ("bit flip", bytes);
                    break;
                case 1:
                    // The length runs from 0 to one less than the whole, so at least the last byte
                    // is lost.
                    yield return ("truncation", bytes[..random.Next(bytes.Length)]);
                    break;
                case 2:
                    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(random.Next(bytes.Length - 4)), HugeNumbers[random.Next(HugeNumbers.Length)]);
                    yield return ("huge number", bytes);
                    break;
                case 3:
                    yield return ("huge bucket count", SaveDamage.WithHashSize(file, categories[random.Next(categories.Length)], HugeNumbers[random.Next(HugeNumbers.Length)]));
                    break;
                case 4:
                    // a length prefix of five bytes that reads as almost 2^31
                    var at = random.Next(bytes.Length - 5);
                    // Seven bits of each byte count: four bytes of 0xFF give 28 set bits and 0x07
                    // adds three, so the length reads as 2,147,483,647.
                    bytes.AsSpan(at, 5).Fill(0xFF);
                    bytes[at + 4] = 0x07;
                    yield return ("huge length", bytes);
                    break;
                default:
                    var name = names[random.Next(names.Length)];
                    var offsets = SaveDamage.NameOffsets(file, name).ToArray();
                    var where = offsets[random.Next(offsets.Length)] + random.Next(name.Length);
                    // The letter drawn may equal the one it replaces, and then the copy is
                    // unchanged.
                    bytes[where] = (byte)('a' + random.Next(26));
                    yield return ("renamed member", bytes);
                    break;
            }
        }
    }
}
