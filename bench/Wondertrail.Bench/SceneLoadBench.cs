/*
 * Writes one object template and two scene files with the same text into a temporary content
 * folder, then times a GameRuntime loading them through a YamlSceneSource. Run goes in a fixed
 * order: files, runtime and source, the first load of Bench, its repeated loads, and last a first
 * load of Bench2. SceneText only names the template and passes its parameters, so it,
 * GroupTemplate and the members of BenchLesson have to change together. The object and behaviour
 * counts decide the exit code; the time budget only changes a printed line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Wondertrail.Platform;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Bench;

/// <summary>A lesson-like behaviour with a field of each common kind, set from the bench scene.</summary>
public sealed class BenchLesson : Behaviour
{
    /// <summary>
    /// GroupTemplate uses these member names as its YAML keys, so a renamed member needs the same
    /// change there.
    /// </summary>
    public int Index;
    public float Speed;
    public string Title = string.Empty;
    public Vector3 Offset;
    public Color Tint;
    public int[] NumberOfObjectsToAdd = [];
    public List<GameObject> ObjectList = [];
    public List<string> Texts = [];
    /// <summary>
    /// Set to the lesson of the following group; the last group points back to the first, so the
    /// references form a ring.
    /// </summary>
    public BenchLesson? Next;
    public SceneEvent OnClick { get; } = new();

    /// <summary>
    /// Empty because the bench only needs a method for a listener to name; nothing here raises
    /// OnClick.
    /// </summary>
    public void Advance()
    {
    }

    /// <summary>
    /// The listener with an argument: the template binds it on the next group's lesson with arg 2.
    /// </summary>
    public void Jump(int step) => Index = step;
}

/// <summary>
/// Load time of a scene file with 300 objects and 50 behaviours (templates, references, lists, listeners):
/// the first load (reading and checking the file, then building) and repeated loads (building only).
/// </summary>
internal static class SceneLoadBench
{
    public static int Run(string[] args)
    {
        // Needs at least 1, since the median and the maximum are read from the array of times.
        var loads = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var root = Directory.CreateTempSubdirectory("wondertrail-scene-bench").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            Directory.CreateDirectory(Path.Combine(content, "templates"));
            File.WriteAllText(Path.Combine(content, "templates", "Group.yaml"), GroupTemplate);
            File.WriteAllText(Path.Combine(content, "scenes", "Bench.yaml"), SceneText(groups: 30));
            // Same text under a second name, so a later load meets a file that has not been read
            // yet while the work stays equal.
            File.WriteAllText(Path.Combine(content, "scenes", "Bench2.yaml"), SceneText(groups: 30));

            var runtime = new GameRuntime(new RuntimeServices { Log = new Log(), Prefs = new MemoryPreferences(), Data = new DataFolder(root) });
            runtime.Scenes.AddSource(new YamlSceneSource(Path.Combine(content, "scenes"), Path.Combine(content, "templates")));

            var first = Stopwatch.StartNew();
            if (!runtime.LoadSceneNow("Bench"))
            {
                Console.Error.WriteLine("the bench scene did not load");
                return 1;
            }

            // Stopped before the counting below, which would otherwise add to the load time.
            first.Stop();
            var objects = runtime.Scene.AllObjects().Count();
            var behaviours = runtime.FindObjectsOfType<Behaviour>().Count();

            var times = new double[loads];
            for (var i = 0; i < loads; i++)
            {
                var watch = Stopwatch.StartNew();
                runtime.LoadSceneNow("Bench");
                watch.Stop();
                times[i] = watch.Elapsed.TotalMilliseconds;
            }

            // Runs after the repeated loads, when the loading code is already compiled, so it
            // shows the cost of a new file without most of the JIT time in the first figure.
            var another = Stopwatch.StartNew();
            runtime.LoadSceneNow("Bench2");
            another.Stop();

            // Ascending order lets the percentiles be read by index: with 200 loads the median is
            // times[100], p99 is times[198] and the maximum times[199].
            Array.Sort(times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene load: {objects} objects, {behaviours} behaviours"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first load in a fresh process (read + check + build, includes JIT): {first.Elapsed.TotalMilliseconds:F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first load of a second scene file, warm process: {another.Elapsed.TotalMilliseconds:F2} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"repeated loads ({loads}): median {times[loads / 2]:F3} ms, p99 {times[Math.Min(loads - 1, (int)(loads * 0.99))]:F3} ms, max {times[^1]:F3} ms"));
            Console.WriteLine(first.Elapsed.TotalMilliseconds < 100 && another.Elapsed.TotalMilliseconds < 100 && times[^1] < 100 ? "within the 100 ms budget" : "OVER the 100 ms budget");
            // Other counts mean the scene was not built as written and the timings measure
            // different work, so the run fails whatever the times were.
            return objects == 300 && behaviours == 50 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Not an interpolated string, so $index and ${index} reach the file for the template to fill
    /// in. One group is the root plus nine items, ten objects; Item3 is inactive and must still be
    /// counted to reach 300.
    /// </summary>
    private const string GroupTemplate = """
        params:
          index: ~
          next: ~
          extra: []
        object:
          name: Group${index}
          position: [0, 0, $index]
          children:
            - { name: Item0, position: [0, 0, 0], components: $extra }
            - { name: Item1, position: [1, 0, 0], rotation: [0, 90, 0] }
            - { name: Item2, position: [2, 0, 0], scale: [2, 2, 2] }
            - { name: Item3, position: [3, 0, 0], active: false }
            - { name: Item4, position: [4, 0, 0], tag: Prop }
            - { name: Item5, position: [5, 0, 0] }
            - { name: Item6, position: [6, 0, 0] }
            - { name: Item7, position: [7, 0, 0] }
            - { name: Item8, position: [8, 0, 0] }
          components:
            - BenchLesson:
                Index: $index
                Speed: 1.5
                Title: Lesson ${index}
                Offset: [0, 1, 0]
                Tint: "#3366ff"
                NumberOfObjectsToAdd: [0, 2, 1, 1, 0, 2, -1, 1]
                ObjectList: [./Item0, ./Item1, ./Item2, ./Item3, ./Item4, ./Item5, ./Item6]
                Texts: [first text, second text, a question, right, wrong]
                Next: $next
                OnClick:
                  - { target: ., component: BenchLesson, method: Advance }
                  - { target: $next, component: BenchLesson, method: Jump, arg: 2 }
        """;

    /// <summary>30 groups of 10 objects (300), a lesson on each group and a collider in 20 of them (50 behaviours).</summary>
    private static string SceneText(int groups)
    {
        var text = new StringBuilder("objects:\n");
        for (var g = 0; g < groups; g++)
        {
            var extra = g < 20 ? "[BoxCollider: { Size: [1, 1, 1], IsTrigger: true }]" : "[]";
            // Doubled braces print as single ones. For g = 29 of 30 the line passes index 29, next
            // /Group0 and extra []; the path relies on the template naming its root Group${index}.
            text.Append(CultureInfo.InvariantCulture, $"  - {{ template: Group, with: {{ index: {g}, next: /Group{(g + 1) % groups}, extra: {extra} }} }}\n");
        }

        return text.ToString();
    }
}
