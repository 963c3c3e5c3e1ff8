using System.Reflection;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>
/// Finds component classes by the name a scene file gives them: the short class name ("BoxCollider") or the full
/// name when two assemblies share a short name. Searches every loaded assembly plus the ones registered here (the
/// game's scripts may not be loaded yet when the first scene is read).
/// </summary>
public sealed class ComponentTypes
{
    private readonly HashSet<Assembly> registered = [];
    private readonly HashSet<Assembly> scanned = [];
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    /// <summary>Adds an assembly whose component classes scenes may name.</summary>
    public ComponentTypes Register(Assembly assembly)
    {
        registered.Add(assembly);
        ScanNew([assembly]);
        return this;
    }

    /// <summary>The component class of that name, or null with <paramref name="error"/> saying why.</summary>
    public Type? Find(string name, out string? error)
    {
        // assemblies keep loading as the program runs; only the ones not seen before are read, once each
        ScanNew(AppDomain.CurrentDomain.GetAssemblies());
        if (byName.TryGetValue(name, out var types))
        {
            if (types.Count == 1)
            {
                error = null;
                return types[0];
            }

            error = $"component name {name} is ambiguous ({string.Join(", ", types.Select(t => t.FullName))}); write the full name";
            return null;
        }

        error = $"unknown component {name}";
        return null;
    }

    private void ScanNew(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            if (!scanned.Add(assembly))
            {
                continue;
            }

            // only assemblies built on the engine can hold components; skipping the rest keeps the scan short
            if (assembly.IsDynamic || !(assembly == typeof(Component).Assembly || registered.Contains(assembly) || References(assembly)))
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException ex)
            {
                types = ex.Types;
            }

            foreach (var type in types)
            {
                if (type is null || type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) is null)
                {
                    continue;
                }

                Add(byName, type.Name, type);
                if (type.FullName is { } full && full != type.Name)
                {
                    Add(byName, full, type);
                }
            }
        }
    }

    private static bool References(Assembly assembly)
    {
        var engine = typeof(Component).Assembly.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(a => a.Name == engine);
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type type)
    {
        if (!map.TryGetValue(key, out var list))
        {
            map[key] = list = [];
        }

        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }
}
