/*
 * Holds NrbfEncoder and NrbfReader to the exact bytes StandardFormatter produces. Ledger graphs
 * and random graphs are encoded by both sides and compared, then the standard bytes are decoded
 * and encoded again, which must give the same file. A decoded graph passes through
 * WithDeclaredTypes first, because the types of its null members come from SaveGraphs.Schema.
 * Other tests cover the formatter reading encoded files, the identity of shared strings, and the
 * golden files on disk.
 */
using System.Collections;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Platform.Tests.Storage.Nrbf;

public class NrbfCodecTests
{
    public static TheoryData<string> LedgerFileNames() => [.. SaveGraphs.LedgerFiles().Select(f => f.Name)];

    private static NrbfClass LedgerFile(string name) => SaveGraphs.LedgerFiles().Single(f => f.Name == name).Graph;

    [Theory]
    [MemberData(nameof(LedgerFileNames))]
    public void Encode_WritesTheStandardFormattersBytes_ForEachSaveFile(string name)
    {
        var graph = LedgerFile(name);

        Assert.Equal(StandardFormatter.Serialize(graph), NrbfEncoder.Encode(graph));
    }

    [Theory]
    [MemberData(nameof(LedgerFileNames))]
    public void Decode_ReadsTheStandardFormattersFile_AndWritesItBackUnchanged(string name)
    {
        var original = StandardFormatter.Serialize(LedgerFile(name));

        var decoded = NrbfReader.Decode(original);

        Assert.Equal(original, NrbfEncoder.Encode(WithDeclaredTypes(decoded)));
    }

    [Fact]
    public void Encode_MatchesStandardFormatter_OnRandomGraphs()
    {
        // The fixed seed repeats the same sequence of graphs on each run, so a failing round can
        // be reproduced.
        var random = new Random(20240611);
        for (var round = 0; round < 300; round++)
        {
            var graph = RandomGraph(random);
            var expected = StandardFormatter.Serialize(graph);

            Assert.Equal(expected, NrbfEncoder.Encode(graph));
            Assert.Equal(expected, NrbfEncoder.Encode(WithDeclaredTypes(NrbfReader.Decode(expected))));
        }
    }

    [Fact]
    public void StandardFormatter_ReadsEncodedFiles()
    {
        // Completed and val are computed from category c and item i: Explorer is category 2 and
        // Map its item 0, hence true and 2 * 100 + 0 = 200.0 below.
        var graph = SaveGraphs.Ledger(SaveGraphs.SavedAchievements, SaveGraphs.Achievement, SaveGraphs.AchievementItems(),
            (c, i) => (c == 2 && i == 0, c * 100 + i));

        var read = StandardFormatter.Deserialize(NrbfEncoder.Encode(graph));

        var explorer = (IDictionary)StandardFormatter.Field(read, "Explorer")!;
        var map = explorer["Map"]!;
        Assert.Equal(true, StandardFormatter.Field(map, "completed"));
        Assert.Equal(200.0, StandardFormatter.Field(map, "val"));
        var champion = (IDictionary)StandardFormatter.Field(read, "Champion")!;
        // Same rather than Equal: the name must come back as one string instance shared across
        // categories, not as two equal copies.
        Assert.Same(StandardFormatter.Field(champion["Map"]!, "name"), StandardFormatter.Field(map, "name"));
    }

    [Fact]
    public void Decode_GivesTheFilesStringSharing()
    {
        var decoded = NrbfReader.Decode(StandardFormatter.Serialize(LedgerFile("achievements-fresh")));

        var champion = (NrbfDictionary)decoded["Champion"]!;
        var explorer = (NrbfDictionary)decoded["Explorer"]!;
        Assert.Same(champion.Pairs![0].Key, champion.Pairs[0].Value!["name"]);
        Assert.Same(champion.Pairs[0].Key, explorer.Pairs![0].Key);
        Assert.Equal(SaveGraphs.Achievement, explorer.ValueType);
        Assert.Equal((9, 17), (explorer.Version, explorer.HashSize));
    }

    [Fact]
    public void GoldenFiles_AreTheStandardFormattersBytes()
    {
        // the game's tests compare its ledgers' files with these; the formatter is only available here
        var folder = GoldenFolder();
        var update = Environment.GetEnvironmentVariable("WONDERTRAIL_UPDATE_GOLDEN") == "1";
        foreach (var (name, graph) in SaveGraphs.LedgerFiles())
        {
            var path = Path.Combine(folder, name + ".dat");
            // The bytes come from the formatter, not from NrbfEncoder, so the golden files stay an
            // independent reference. In update mode they are written first and then still read
            // back and compared.
            var bytes = StandardFormatter.Serialize(graph);
            if (update)
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, bytes);
            }
            Assert.True(File.Exists(path), $"{path} is missing; run the tests once with WONDERTRAIL_UPDATE_GOLDEN=1");
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }
    }

    internal static string GoldenFolder() =>
        Wondertrail.Testing.RepositoryFolder.Path("tests", "Wondertrail.Platform.Tests", "Storage", "Nrbf", "Golden");

    /// <summary>A decoded graph with the declared types of its null members filled in from the classes' schema.</summary>
    private static NrbfClass WithDeclaredTypes(NrbfClass root) => WithDeclaredTypes(root, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    /// <summary>
    /// Rebuilds cls recursively; done maps each source object to its copy by reference, so an
    /// object reached twice stays one object in the result, as byte equality requires.
    /// </summary>
    private static NrbfClass WithDeclaredTypes(NrbfClass cls, Dictionary<object, object> done)
    {
        if (done.TryGetValue(cls, out var seen))
        {
            return (NrbfClass)seen;
        }
        var schema = SaveGraphs.Schema[cls.Type];
        var result = new NrbfClass(cls.Type);
        // Registered before its members are filled, so a reference leading back to cls finds this
        // copy instead of recursing forever.
        done.Add(cls, result);
        for (var i = 0; i < cls.Members.Count; i++)
        {
            var m = cls.Members[i];
            // Types are taken by position, so the decoded members must follow the schema's order.
            Assert.Equal(schema[i].Name, m.Name);
            // Strings and other plain values pass through as the same instances, which keeps
            // string sharing intact; Version and HashSize are carried over, and null Pairs stay
            // null.
            var value = m.Value switch
            {
                NrbfClass c => WithDeclaredTypes(c, done),
                NrbfDictionary d => done.TryGetValue(d, out var dd) ? dd : done[d] = new NrbfDictionary(d.ValueType, d.Version, d.HashSize,
                    d.Pairs?.Select(p => new KeyValuePair<string, NrbfClass?>(p.Key, p.Value is null ? null : WithDeclaredTypes(p.Value, done))).ToList()),
                var v => v,
            };
            result.Add(new NrbfMember(m.Name, schema[i].Type, value));
        }
        return result;
    }

    private static NrbfClass RandomGraph(Random random)
    {
        var pool = new[] { "Map", "Escape", "Scene1", "A", "Été", "long name with spaces", "x", "Sword3", "" };
        var (container, record) = random.Next(3) switch
        {
            0 => (SaveGraphs.SavedAchievements, SaveGraphs.Achievement),
            1 => (SaveGraphs.SavedPurchases, SaveGraphs.GemPurchase),
            _ => (SaveGraphs.SavedAnswers, SaveGraphs.CorrectAnswer),
        };
        var withVal = record == SaveGraphs.Achievement;
        var madeRecords = new List<NrbfClass>();
        var categories = new List<NrbfDictionary?>();
        // Makes one entry per schema member of the container: about one in ten is null, one in ten
        // is a dictionary with null pairs, and the rest draw 0 to 39 items, so an empty dictionary
        // is a separate case.
        foreach (var _ in SaveGraphs.Schema[container])
        {
            var roll = random.Next(10);
            if (roll == 0)
            {
                categories.Add(null);
                continue;
            }
            if (roll == 1)
            {
                categories.Add(new NrbfDictionary(record, 0, 0, null));
                continue;
            }
            var count = random.Next(0, 40);
            var keys = new HashSet<string>();
            var pairs = new List<KeyValuePair<string, NrbfClass?>>();
            for (var i = 0; i < count; i++)
            {
                // About a third of the keys reuse pool instances, while concatenation builds a
                // fresh string, so equal keys in different categories may or may not be the same
                // object.
                var key = random.Next(3) == 0 ? pool[random.Next(pool.Length)] : "k" + random.Next(60);
                if (!keys.Add(key))
                {
                    continue;
                }
                NrbfClass? value;
                // Out of 20 kinds, 0 gives a null record and 1 reuses an earlier record, possibly
                // from another category; if none exists yet, 1 falls through to a new record named
                // by its key.
                var kind = random.Next(20);
                if (kind == 0)
                {
                    value = null;
                }
                else if (kind == 1 && madeRecords.Count > 0)
                {
                    value = madeRecords[random.Next(madeRecords.Count)];
                }
                else
                {
                    // Kind 5 copies a non-empty key into a separate string with equal text, unlike
                    // the default, which shares the key's own instance.
                    var name = kind switch
                    {
                        2 => null,
                        3 => pool[random.Next(pool.Length)],
                        4 => string.Concat(key, ""),
                        5 => new string(key.AsSpan()),
                        _ => key,
                    };
                    // -0.0 equals 0.0 as a number but differs in its bits, so a byte comparison
                    // notices a lost sign.
                    var val = random.Next(4) switch { 0 => -1.0, 1 => double.NaN, 2 => -0.0, _ => random.NextDouble() * 1e6 };
                    value = SaveGraphs.Record(record, name, random.Next(2) == 0, withVal ? val : null);
                    madeRecords.Add(value);
                }
                pairs.Add(new(key, value));
            }
            categories.Add(SaveGraphs.Filled(record, pairs));
        }
        return SaveGraphs.Container(container, categories);
    }
}
