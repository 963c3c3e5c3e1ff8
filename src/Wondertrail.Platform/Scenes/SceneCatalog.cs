namespace Wondertrail.Platform.Scenes;

/// <summary>A source of scenes by name, such as the YAML files of content/scenes.</summary>
public interface ISceneSource
{
    /// <summary>The names of every scene this source can build.</summary>
    IEnumerable<string> Names { get; }

    /// <summary>True when this source can build the named scene.</summary>
    bool Contains(string name);

    /// <summary>Builds the named scene's objects into <paramref name="scene"/>, which is not live yet.</summary>
    void Build(string name, Scene scene);
}

/// <summary>Every scene the runtime can load: scenes built by code (tests, demos) and scene sources.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<ISceneSource> sources = [];

    /// <summary>Adds (or replaces) a scene built by code.</summary>
    public SceneCatalog Register(string name, Action<Scene> build)
    {
        builders[name] = build;
        return this;
    }

    /// <summary>Adds a source; earlier sources and code-built scenes win on a name clash.</summary>
    public SceneCatalog AddSource(ISceneSource source)
    {
        sources.Add(source);
        return this;
    }

    /// <summary>Every loadable scene name.</summary>
    public IEnumerable<string> Names => builders.Keys.Concat(sources.SelectMany(s => s.Names)).Distinct(StringComparer.Ordinal);

    /// <summary>True when a scene of that exact name can be loaded.</summary>
    public bool Contains(string name) => builders.ContainsKey(name) || sources.Any(s => s.Contains(name));

    /// <summary>Builds the named scene into <paramref name="scene"/>.</summary>
    public void Build(string name, Scene scene)
    {
        if (builders.TryGetValue(name, out var build))
        {
            build(scene);
            return;
        }

        var source = sources.FirstOrDefault(s => s.Contains(name)) ?? throw new KeyNotFoundException($"no scene named '{name}'");
        source.Build(name, scene);
    }
}
