using System.Diagnostics;
using System.Runtime.Serialization.Formatters.Binary;
using Wondertrail.Platform.Storage;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Bench;

/// <summary>
/// The achievement file: our encoder + atomic write and our decoder, beside the standard binary formatter doing
/// the same on an equal graph (the fresh file's 35 records).
/// </summary>
internal static class SavesBench
{
    private const string Library = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static int Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wondertrail-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var path = dir + "/Achievements.dat";
        var graph = Graph();
        var objects = Objects();
        var ours = NrbfEncoder.Encode(graph);
        var theirs = Formatter(objects);
        Console.WriteLine($"file: {ours.Length} bytes (ours), {theirs.Length} bytes (standard formatter, bench classes)");

        Report("encode", () => NrbfEncoder.Encode(graph), () => Formatter(objects));
        Report("encode + atomic write", () => AtomicFile.WriteAllBytes(path, NrbfEncoder.Encode(graph)), () => AtomicFile.WriteAllBytes(path, Formatter(objects)));
        Report("decode", () => NrbfReader.Decode(ours), () => Deformatter(theirs));
        Directory.Delete(dir, recursive: true);
        return 0;
    }

    private static void Report(string what, Action ours, Action theirs)
    {
        var (a50, a99) = Measure(ours);
        var (b50, b99) = Measure(theirs);
        Console.WriteLine($"{what,-24} ours median {a50,8:F1} us  p99 {a99,8:F1} us | standard formatter median {b50,8:F1} us  p99 {b99,8:F1} us");
    }

    private static (double Median, double P99) Measure(Action action)
    {
        for (var i = 0; i < 200; i++)
        {
            action();
        }
        var samples = new double[2000];
        for (var i = 0; i < samples.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(samples);
        return (samples[samples.Length / 2], samples[(int)(samples.Length * 0.99)]);
    }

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

    private static NrbfClass Graph(bool progress = false)
    {
        var record = new NrbfClassType("Achievement", Library);
        NrbfMemberType[] types = [NrbfMemberType.String.Instance, new NrbfMemberType.Primitive(NrbfPrimitive.Boolean), new NrbfMemberType.Primitive(NrbfPrimitive.Double)];
        var items = Items();
        return new NrbfClass(new NrbfClassType("SavedAchievements", Library), Categories.Select((c, n) =>
        {
            var pairs = items[n].Select((s, i) => new KeyValuePair<string, NrbfClass?>(s, new NrbfClass(record,
                [new("name", types[0], s), new("completed", types[1], progress && i % 2 == 1), new("val", types[2], progress && i % 2 == 1 ? 10.0 + 2.5 * i : -1.0)]))).ToList();
            var size = pairs.Count <= 3 ? 3 : pairs.Count <= 7 ? 7 : 17;
            return new NrbfMember(c, new NrbfMemberType.StringDictionary(record), new NrbfDictionary(record, pairs.Count, size, pairs));
        }));
    }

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
