using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Storage.Nrbf;

namespace Wondertrail.Bench;

/// <summary>
/// Decoding one achievement file, byte for byte the file the game writes (35 records, progress in some of them):
/// our decoder with the ledger's mapping onto its container, beside the standard formatter reading the very same
/// bytes into equal classes (its binder maps the file's class names onto this program's classes).
/// <c>saves-decode</c> runs it under BenchmarkDotNet in this process and prints both in one table.
/// </summary>
[MemoryDiagnoser]
public class SavesDecodeBench
{
    private byte[] file = [];

    public static int Run(string[] args) => MicroBench.Run<SavesDecodeBench>(args);

    [GlobalSetup]
    public void Setup()
    {
        file = SavesBench.GameFile();
        // both readers must agree on the content, or the timing compares different work
        if (LedgerFile.Check(NrbfReader.Decode(file)) != "SavedAchievements" || Formatter() is not SavesBench.SavedAchievements theirs || theirs.Levels!["Scene2"].val != 12.5)
        {
            throw new InvalidOperationException("the two readers do not read the file alike");
        }
    }

    [Benchmark(Description = "ours")]
    public object Ours()
    {
        var root = NrbfReader.Decode(file);
        LedgerFile.Check(root);
        return root;
    }

    [Benchmark(Baseline = true, Description = "standard formatter")]
    public object Formatter()
    {
#pragma warning disable SYSLIB0011 // the standard formatter is the comparison here
        return new BinaryFormatter { Binder = new BenchBinder() }.Deserialize(new MemoryStream(file));
#pragma warning restore SYSLIB0011
    }

    private sealed class BenchBinder : SerializationBinder
    {
        private static readonly Assembly Bench = typeof(SavesBench).Assembly;

        public override Type? BindToType(string assemblyName, string typeName) =>
            assemblyName.StartsWith("Assembly-CSharp,", StringComparison.Ordinal)
                ? Bench.GetType("Wondertrail.Bench.SavesBench+" + typeName, throwOnError: true)
                : Type.GetType(typeName.Replace("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", Bench.FullName, StringComparison.Ordinal)
                    .Replace("[Achievement,", "[Wondertrail.Bench.SavesBench+Achievement,", StringComparison.Ordinal) + ", " + assemblyName, throwOnError: true);
    }
}
