using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>
/// Finds component classes by the name a scene file gives them: the short class name ("BoxCollider") or the full
/// name when two assemblies share a short name. Searches every loaded assembly plus the ones registered here (the
/// game's scripts may not be loaded yet when the first scene is read). Safe to use from several threads.
/// </summary>
/// <remarks>
/// An assembly's class names are read from its metadata, without loading its classes; a class is loaded only when
/// a scene names it. Loading every class of the game to find its components took longer than reading a scene.
/// </remarks>
public sealed class ComponentTypes
{
    private readonly HashSet<Assembly> registered = [];
    private readonly HashSet<Assembly> scanned = [];
    private readonly List<(Assembly Assembly, Dictionary<string, List<string>> Names)> indexes = [];
    private readonly Dictionary<string, List<Type>> found = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>Adds an assembly whose component classes scenes may name.</summary>
    public ComponentTypes Register(Assembly assembly)
    {
        lock (gate)
        {
            registered.Add(assembly);
            ScanNew([assembly]);
        }

        return this;
    }

    /// <summary>The component class of that name, or null with <paramref name="error"/> saying why.</summary>
    public Type? Find(string name, out string? error)
    {
        List<Type> types;
        lock (gate)
        {
            // assemblies keep loading as the program runs; only the ones not seen before are read, once each
            ScanNew(AppDomain.CurrentDomain.GetAssemblies());
            if (!found.TryGetValue(name, out types!))
            {
                types = Load(name);
                found[name] = types;
            }
        }

        if (types.Count == 1)
        {
            error = null;
            return types[0];
        }

        error = types.Count == 0
            ? $"unknown component {name}"
            : $"component name {name} is ambiguous ({string.Join(", ", types.Select(t => t.FullName))}); write the full name";
        return null;
    }

    /// <summary>The component classes a name stands for: the classes of that short or full name that are components.</summary>
    private List<Type> Load(string name)
    {
        var types = new List<Type>();
        foreach (var (assembly, names) in indexes)
        {
            if (!names.TryGetValue(name, out var fullNames))
            {
                continue;
            }

            foreach (var fullName in fullNames)
            {
                if (assembly.GetType(fullName, throwOnError: false) is { } type && IsComponent(type) && !types.Contains(type))
                {
                    types.Add(type);
                }
            }
        }

        return types;
    }

    private static bool IsComponent(Type type) =>
        !type.IsAbstract && !type.IsGenericTypeDefinition && typeof(Component).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;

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

            indexes.Add((assembly, ClassNames(assembly)));
            found.Clear();
        }
    }

    /// <summary>
    /// Short name and full name (as reflection writes it, "Outer+Inner" for a nested class) → full names of the
    /// assembly's concrete, non-generic classes, read from its metadata; from its loaded classes when its file
    /// cannot be read.
    /// </summary>
    private static Dictionary<string, List<string>> ClassNames(Assembly assembly)
    {
        var names = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        void Add(string key, string fullName)
        {
            if (!names.TryGetValue(key, out var list))
            {
                names[key] = list = [];
            }

            if (!list.Contains(fullName))
            {
                list.Add(fullName);
            }
        }

        if (MetadataClassNames(assembly) is { } classes)
        {
            foreach (var (shortName, fullName) in classes)
            {
                Add(shortName, fullName);
                Add(fullName, fullName);
            }

            return names;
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
            if (type?.FullName is { } full && IsComponent(type))
            {
                Add(type.Name, full);
                Add(full, full);
            }
        }

        return names;
    }

    private static List<(string Short, string Full)>? MetadataClassNames(Assembly assembly)
    {
        if (string.IsNullOrEmpty(assembly.Location) || !File.Exists(assembly.Location))
        {
            return null;
        }

        try
        {
            using var pe = new PEReader(File.OpenRead(assembly.Location));
            if (!pe.HasMetadata)
            {
                return null;
            }

            var reader = pe.GetMetadataReader();
            var classes = new List<(string, string)>();
            foreach (var handle in reader.TypeDefinitions)
            {
                var type = reader.GetTypeDefinition(handle);
                if ((type.Attributes & (TypeAttributes.Abstract | TypeAttributes.Interface)) != 0 || type.GetGenericParameters().Count > 0)
                {
                    continue;
                }

                classes.Add((reader.GetString(type.Name), FullName(reader, type)));
            }

            return classes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string FullName(MetadataReader reader, TypeDefinition type)
    {
        var name = reader.GetString(type.Name);
        var declaring = type.GetDeclaringType();
        if (!declaring.IsNil)
        {
            return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        }

        return type.Namespace.IsNil ? name : reader.GetString(type.Namespace) + "." + name;
    }

    private static bool References(Assembly assembly)
    {
        var engine = typeof(Component).Assembly.GetName().Name;
        return assembly.GetReferencedAssemblies().Any(a => a.Name == engine);
    }
}
