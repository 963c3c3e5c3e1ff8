/*
 * Picks a benchmark by the first command-line argument and hands it the remaining ones, so a mode
 * sees its own options from index 0. Its return value becomes the exit code; a missing or unknown
 * mode prints the list and exits with 2. Mode names are case-sensitive.
 */
namespace Wondertrail.Bench;

internal static class Program
{
    /// <summary>Each mode is a console benchmark: `dotnet run -c Release --project bench/Wondertrail.Bench -- MODE`.</summary>
    private static readonly Dictionary<string, Func<string[], int>> Modes = new(StringComparer.Ordinal)
    {
        ["coldloads"] = ColdLoadBench.Run,
        ["headless"] = HeadlessBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["realscenes"] = RealSceneBench.Run,
        ["saves"] = SavesBench.Run,
        ["saves-decode"] = SavesDecodeBench.Run,
        ["memory"] = MemoryBench.Run,
        ["sounds"] = SoundsBench.Run,
        ["scenes"] = SceneLoadBench.Run,
        ["ui"] = UiBench.Run,
    };

    private static int Main(string[] args)
    {
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine($"usage: Wondertrail.Bench MODE  (modes: {string.Join(", ", Modes.Keys)})");
            return 2;
        }

        return run(args[1..]);
    }
}
