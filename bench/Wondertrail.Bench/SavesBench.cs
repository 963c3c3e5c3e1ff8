/*
 * Compares two ways of writing and reading the same achievement data. Setup builds the data twice,
 * as a graph for our encoder and as plain serializable objects for the standard formatter, and
 * encodes each once so the decode benchmarks have input. Run first prints both sizes from an
 * instance of its own, then leaves the timing to MicroBench, where BenchmarkDotNet creates its own
 * instance and calls Setup and Cleanup around the benchmarks. Graph and Objects both draw on
 * Items, which keeps the two forms equal.
 */
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Wondertrail.Platform.Storage;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Bench;

/// <summary>
/// The achievement file: our encoder, our encoder + atomic write and our decoder, beside the standard binary
/// formatter doing the same on an equal graph (the fresh file's 35 records), under BenchmarkDotNet in this process.
/// </summary>
[MemoryDiagnoser]
public class SavesBench
{
    /// <summary>
    /// The assembly name written into our graph's class records. The standard formatter writes the
    /// bench assembly's name and the nested class names instead, so the two byte counts differ even
    /// for equal data.
    /// </summary>
    private const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private string dir = string.Empty;
    private string path = string.Empty;
    private NrbfClass graph = null!;
    private SavedAchievements objects = null!;
    private byte[] ours = [];
    private byte[] theirs = [];

    public static int Run(string[] args)
    {
        var sizes = new SavesBench();
        sizes.Setup();
        Console.WriteLine($"file: {sizes.ours.Length} bytes (ours), {sizes.theirs.Length} bytes (standard formatter, bench classes)");
        sizes.Cleanup();
        return MicroBench.Run<SavesBench>(args);
    }

    /// <summary>
    /// Runs outside the measured time. Both write benchmarks use the one path made here, so after
    /// the first write each replaces an existing file.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("wondertrail-bench-").FullName;
        path = dir + "/Achievements.dat";
        graph = Graph();
        objects = Objects();
        ours = NrbfEncoder.Encode(graph);
        theirs = Formatter(objects);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark(Description = "encode, ours")]
    public byte[] EncodeOurs() => NrbfEncoder.Encode(graph);

    [Benchmark(Description = "encode, standard formatter")]
    public byte[] EncodeTheirs() => Formatter(objects);

    /// <summary>
    /// Includes the encoding; compare with the encode-only benchmark to see what the file write
    /// adds.
    /// </summary>
    [Benchmark(Description = "encode + atomic write, ours")]
    public void WriteOurs() => AtomicFile.WriteAllBytes(path, NrbfEncoder.Encode(graph));

    [Benchmark(Description = "encode + atomic write, standard")]
    public void WriteTheirs() => AtomicFile.WriteAllBytes(path, Formatter(objects));

    [Benchmark(Description = "decode, ours")]
    public object DecodeOurs() => NrbfReader.Decode(ours);

    /// <summary>
    /// Reads the formatter's own bytes, not ours: ours name an assembly that the formatter would
    /// have to resolve to real types.
    /// </summary>
    [Benchmark(Description = "decode, standard formatter")]
    public object DecodeTheirs() => Deformatter(theirs);

    /// <summary>
    /// One row per entry of Categories, matched by index, so the order of both must change
    /// together, as must the numbers in Objects. The rows hold 5, 2, 9, 5, 5 and 9 names, which
    /// makes the 35 records.
    /// </summary>
    private static string[][] Items() =>
    [
        [.. Enumerable.Range(1, 5).Select(i => "Scene" + i)],
        ["Map", "EscapeRoom"],
        ["Map", "EscapeRoom", "GeoPhysics", "NuclearPhysics", "BioPhysics", "Sound", "EcoSystem", "SalmonCycle", "PoppyCycle"],
        ["Motion", "Design", "Flight", "Electric", "Magnetic"],
        [.. Enumerable.Range(1, 5).Select(i => "Sword" + i)],
        ["Unicorn", "Firebird", "Dragon", "Thermo", "Astro", "Plasma", "Spectrum", "Optics", "Traits"],
    ];

    private static readonly string[] Categories = ["Levels", "Champion", "Explorer", "Scientist", "WordWarrior", "Tamer"];

    /// <summary>The achievement file as the game writes it, with a best time and a few items completed.</summary>
    public static byte[] GameFile() => NrbfEncoder.Encode(Graph(progress: true));

    /// <summary>
    /// Without progress each record is not completed and has the value -1, matching Objects. With
    /// progress the items at odd positions are completed with a time of 10 + 2.5 * i: position 1
    /// gets 12.5 and position 3 gets 17.5, while the even ones stay at -1.
    /// </summary>
    private static NrbfClass Graph(bool progress = false)
    {
        var record = new NrbfClassType("Achievement", Library);
        NrbfMemberType[] types = [NrbfMemberType.String.Instance, new NrbfMemberType.Primitive(NrbfPrimitive.Boolean), new NrbfMemberType.Primitive(NrbfPrimitive.Double)];
        var items = Items();
        return new NrbfClass(new NrbfClassType("SavedAchievements", Library), Categories.Select((c, n) =>
        {
            var pairs = items[n].Select((s, i) => new KeyValuePair<string, NrbfClass?>(s, new NrbfClass(record,
                [new("name", types[0], s), new("completed", types[1], progress && i % 2 == 1), new("val", types[2], progress && i % 2 == 1 ? 10.0 + 2.5 * i : -1.0)]))).ToList();
            // These are the bucket counts a .NET dictionary reaches when entries are added one by
            // one: 3, then 7, then 17. Rows of 2, 5 and 9 names thus get 3, 7 and 17. The choice
            // stops at 17, so a longer row needs a further size.
            var size = pairs.Count <= 3 ? 3 : pairs.Count <= 7 ? 7 : 17;
            return new NrbfMember(c, new NrbfMemberType.StringDictionary(record), new NrbfDictionary(record, pairs.Count, size, pairs));
        }));
    }

    /// <summary>
    /// Sets val to -1 explicitly because the field would otherwise be 0 and the data would no
    /// longer equal Graph's. Names must be unique within a row, since ToDictionary throws on a
    /// duplicate key.
    /// </summary>
    private static SavedAchievements Objects()
    {
        var items = Items();
        Dictionary<string, Achievement> Make(int n) => items[n].ToDictionary(s => s, s => new Achievement { name = s, val = -1.0 });
        return new SavedAchievements { Levels = Make(0), Champion = Make(1), Explorer = Make(2), Scientist = Make(3), WordWarrior = Make(4), Tamer = Make(5) };
    }

#pragma warning disable SYSLIB0011 // the standard formatter is the comparison here
    private static byte[] Formatter(SavedAchievements graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    private static object Deformatter(byte[] bytes) => new BinaryFormatter().Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011

    // field names as the save file names its members
#pragma warning disable IDE1006, CS0649
    [Serializable]
    internal sealed class Achievement
    {
        public string name = string.Empty;
        public bool completed;
        public double val;
    }

    /// <summary>
    /// The formatter stores fields by name, so renaming one here changes the bytes and the measured
    /// size.
    /// </summary>
    [Serializable]
    internal sealed class SavedAchievements
    {
        public Dictionary<string, Achievement>? Levels;
        public Dictionary<string, Achievement>? Champion;
        public Dictionary<string, Achievement>? Explorer;
        public Dictionary<string, Achievement>? Scientist;
        public Dictionary<string, Achievement>? WordWarrior;
        public Dictionary<string, Achievement>? Tamer;
    }
#pragma warning restore IDE1006, CS0649
}
