using System.Reflection;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>
/// A check the game adds to the scene validator for its own components (a lesson's step table against its lists).
/// It gets each scene built but not loaded: objects and components exist with their fields set, nothing has woken.
/// </summary>
public interface ISceneCheck
{
    /// <summary>One message per problem found in <paramref name="scene"/>; none when it is fine.</summary>
    IEnumerable<string> Check(Scene scene, string sceneName);
}

/// <summary>
/// Builds every scene of a <see cref="YamlSceneSource"/> and reports every problem: syntax, unknown components and
/// fields, values of the wrong kind, references that resolve to nothing, listeners whose method is missing, assets
/// nobody can resolve, scene names that listeners load but no scene file has, and whatever the added checks find.
/// </summary>
public sealed class SceneValidator
{
    private readonly YamlSceneSource source;
    private readonly List<ISceneCheck> checks = [];
    private readonly List<string> loadedNames = [];
    private readonly HashSet<string> plannedNames = new(StringComparer.Ordinal);
    private readonly SortedSet<string> notYetBuilt = new(StringComparer.Ordinal);

    /// <summary>Validates the scenes of <paramref name="source"/>.</summary>
    public SceneValidator(YamlSceneSource source) => this.source = source;

    /// <summary>
    /// Methods whose string argument, in a listener, is the name of a scene to load; every such name must exist.
    /// </summary>
    public HashSet<string> SceneLoadMethods { get; } = new(StringComparer.Ordinal) { "LoadScene" };

    /// <summary>Adds a check run on every scene.</summary>
    public SceneValidator AddCheck(ISceneCheck check)
    {
        checks.Add(check);
        return this;
    }

    /// <summary>
    /// Adds an instance of every public <see cref="ISceneCheck"/> class of the assembly with a parameterless
    /// constructor, or of those <paramref name="which"/> accepts.
    /// </summary>
    public SceneValidator AddChecksFrom(Assembly assembly, Func<Type, bool>? which = null)
    {
        foreach (var type in assembly.GetExportedTypes().Where(t => typeof(ISceneCheck).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null && (which?.Invoke(t) ?? true)))
        {
            checks.Add((ISceneCheck)Activator.CreateInstance(type)!);
        }

        return this;
    }

    /// <summary>Adds scene names the game loads from code; each must be a scene file.</summary>
    public SceneValidator AddLoadedSceneNames(IEnumerable<string> sceneNames)
    {
        loadedNames.AddRange(sceneNames);
        return this;
    }

    /// <summary>
    /// Adds scene names the game plans to have but may not have built yet. A listener or code load naming one of them
    /// without a scene file is listed in <see cref="NotYetBuilt"/> rather than reported as a problem; any other
    /// missing name still is, so a misspelt scene name is caught.
    /// </summary>
    public SceneValidator AddPlannedSceneNames(IEnumerable<string> sceneNames)
    {
        plannedNames.UnionWith(sceneNames);
        return this;
    }

    /// <summary>The planned scene names that something loads and that have no scene file yet, found by the validations so far.</summary>
    public IReadOnlyCollection<string> NotYetBuilt => notYetBuilt;

    /// <summary>Every problem of every scene, in scene-name order; empty when all is well.</summary>
    public IReadOnlyList<SceneProblem> ValidateAll(GameRuntime? runtime = null)
    {
        runtime ??= new GameRuntime(new RuntimeServices { Log = new Log(), Prefs = new MemoryPreferences(), Data = new DataFolder(Path.GetTempPath()) });
        var problems = new List<SceneProblem>();
        foreach (var name in source.Names)
        {
            problems.AddRange(Validate(name, runtime));
        }

        foreach (var name in loadedNames.Distinct(StringComparer.Ordinal).Where(n => !source.Contains(n)))
        {
            if (plannedNames.Contains(name))
            {
                notYetBuilt.Add(name);
                continue;
            }

            problems.Add(new SceneProblem("(game code)", 0, 0, string.Empty, $"the game loads scene '{name}', which has no scene file"));
        }

        return problems;
    }

    /// <summary>Every problem of one scene.</summary>
    public IReadOnlyList<SceneProblem> Validate(string name, GameRuntime runtime)
    {
        var scene = new Scene(runtime, name);
        var problems = new List<SceneProblem>(source.Check(name, scene));
        foreach (var binding in source.Plan(name).Bindings())
        {
            if (SceneLoadMethods.Contains(binding.Method) && binding.Argument is string target && !source.Contains(target))
            {
                if (plannedNames.Contains(target))
                {
                    notYetBuilt.Add(target);
                    continue;
                }

                problems.Add(binding.Where.Problem($"{binding.ComponentType}.{binding.Method} loads scene '{target}', which has no scene file"));
            }
        }

        // a scene that did not build completely would only give the checks noise about what is missing
        if (problems.Count > 0)
        {
            return problems;
        }

        foreach (var check in checks)
        {
            try
            {
                problems.AddRange(check.Check(scene, name).Select(m => new SceneProblem(source.FileOf(name), 0, 0, string.Empty, $"{check.GetType().Name}: {m}")));
            }
            catch (Exception ex)
            {
                problems.Add(new SceneProblem(source.FileOf(name), 0, 0, string.Empty, $"{check.GetType().Name} failed: {ex.Message}"));
            }
        }

        return problems;
    }
}
