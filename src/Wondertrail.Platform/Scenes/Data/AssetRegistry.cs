namespace Wondertrail.Platform.Scenes.Data;

/// <summary>
/// Turns the asset names written in scene files ("click", "StarField") into objects, one resolver per asset type
/// (sound clips, pictures, models, text resources). The systems that own those types register their resolvers when the
/// host starts; a scene field of a type nobody registered fails the load.
/// </summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<Type, Func<string, object?>> resolvers = [];

    /// <summary>
    /// Registers the resolver for <typeparamref name="T"/>: it returns the asset of that name, or null when there is
    /// none. It runs on the main thread, once per field per scene load, so it should cache what it loads.
    /// </summary>
    public AssetRegistry Register<T>(Func<string, T?> resolve)
        where T : class
    {
        resolvers[typeof(T)] = resolve;
        return this;
    }

    /// <summary>True when a resolver serves fields of <paramref name="type"/>.</summary>
    public bool Handles(Type type) => FindResolver(type) is not null;

    /// <summary>The asset for a field of <paramref name="type"/>, or null with <paramref name="error"/> set.</summary>
    public object? Resolve(Type type, string name, out string? error)
    {
        var resolve = FindResolver(type);
        if (resolve is null)
        {
            error = $"no asset resolver is registered for {type.Name}";
            return null;
        }

        var asset = resolve(name);
        error = asset is null ? $"no {type.Name} named '{name}'" : null;
        return asset;
    }

    private Func<string, object?>? FindResolver(Type type)
    {
        if (resolvers.TryGetValue(type, out var exact))
        {
            return exact;
        }

        // a field typed by a base class or interface takes an asset of any registered type that fits it
        foreach (var (registeredType, resolve) in resolvers)
        {
            if (type.IsAssignableFrom(registeredType))
            {
                return resolve;
            }
        }

        return null;
    }
}
