using Wondertrail.Platform.Content;

namespace Wondertrail.Platform.Models;

/// <summary>
/// Models by name: read once from content/models/NAME.yaml and kept, or registered in code. Scene data names a
/// model by its string; the runtime's library resolves it. Main thread only.
/// </summary>
public sealed class ModelLibrary(ContentFolder? content)
{
    private readonly Dictionary<string, Model> cache = new(StringComparer.Ordinal);

    /// <summary>The content folder models are read from, if any.</summary>
    public ContentFolder? Content { get; } = content;

    /// <summary>The runtime's library (created over its content folder on first use).</summary>
    public static ModelLibrary For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.GetService<ModelLibrary>() is { } existing)
        {
            return existing;
        }

        var library = new ModelLibrary(runtime.Content);
        runtime.SetService(library);
        return library;
    }

    /// <summary>Creates the runtime's library and lets scene files name models by their string.</summary>
    public static ModelLibrary Install(GameRuntime runtime)
    {
        var library = For(runtime);
        runtime.GetService<Scenes.Data.YamlSceneSource>()?.Assets.Register<Model>(library.Get);
        return library;
    }

    /// <summary>Reads content/models/<paramref name="name"/>.yaml.</summary>
    /// <exception cref="FileNotFoundException">There is no such model (or the name leaves the folder).</exception>
    /// <exception cref="FormatException">The file is not a valid model.</exception>
    public static Model Load(ContentFolder content, string name)
    {
        ArgumentNullException.ThrowIfNull(content);
        var path = content.Resolve(Path.Combine("models", name + ".yaml"));
        if (path is null || !File.Exists(path))
        {
            throw new FileNotFoundException($"no model named '{name}' in content/models", name + ".yaml");
        }

        return ModelLoader.Parse(File.ReadAllText(path), name);
    }

    /// <summary>The names of every model file in the content folder, sorted.</summary>
    public IEnumerable<string> Names()
    {
        var dir = Content?.Resolve("models");
        var fromFiles = dir is not null && Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!)
            : [];
        return fromFiles.Concat(cache.Keys).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal);
    }

    /// <summary>Registers a model built in code under its name.</summary>
    public void Register(Model model)
    {
        ArgumentNullException.ThrowIfNull(model);
        cache[model.Name] = model;
    }

    /// <summary>A model by name, loading it on first use; null (after no exception) when there is no such model.</summary>
    /// <exception cref="FormatException">The model's file is not valid.</exception>
    public Model? Get(string name)
    {
        if (cache.TryGetValue(name, out var model))
        {
            return model;
        }

        if (Content is null)
        {
            return null;
        }

        try
        {
            model = Load(Content, name);
        }
        catch (FileNotFoundException)
        {
            return null;
        }

        cache[name] = model;
        return model;
    }
}
