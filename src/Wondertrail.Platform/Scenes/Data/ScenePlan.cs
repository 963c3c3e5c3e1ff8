using System.Numerics;
using System.Reflection;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>Where a value is written: file, line and column, and the path of the object it belongs to.</summary>
internal readonly record struct Where(string File, int Line, int Column, string ObjectPath)
{
    public SceneProblem Problem(string message) => new(File, Line, Column, ObjectPath, message);
}

/// <summary>
/// A scene file read once and checked against the component classes: objects, components and compiled member
/// values. <see cref="Instantiate"/> builds fresh objects from it for every load.
/// </summary>
internal sealed class ScenePlan
{
    public List<ObjectPlan> Roots { get; } = [];

    /// <summary>Problems found while reading the file (syntax, unknown components, fields and value kinds).</summary>
    public List<SceneProblem> Problems { get; } = [];

    /// <summary>Every button listener written in the scene, in file order.</summary>
    public IEnumerable<BindingPlan> Bindings()
    {
        static IEnumerable<BindingPlan> Of(ValuePlan value) => value switch
        {
            EventValue e => e.Bindings,
            ListValue l => l.Items.SelectMany(Of),
            NestedValue n => n.Members.SelectMany(m => Of(m.Value)),
            _ => [],
        };

        static IEnumerable<ObjectPlan> All(ObjectPlan o) => o.Children.SelectMany(All).Prepend(o);

        return Roots.SelectMany(All).SelectMany(o => o.Components).SelectMany(c => c.Members).SelectMany(m => Of(m.Value));
    }

    /// <summary>
    /// Builds the objects into <paramref name="scene"/>, then assigns every member, so references may point
    /// forward. Problems of this load (broken references, unbound methods, missing assets) are added to
    /// <paramref name="problems"/>; the scene holds whatever could be built.
    /// </summary>
    public void Instantiate(Scene scene, AssetRegistry assets, List<SceneProblem> problems)
    {
        var ctx = new BuildContext(scene, assets, problems);
        var pending = new List<(Component Component, ComponentPlan Plan)>();
        foreach (var root in Roots)
        {
            var go = root.Build(null, ctx, pending);
            scene.Add(go);
        }

        foreach (var (component, plan) in pending)
        {
            foreach (var member in plan.Members)
            {
                member.Value.Apply(ctx, component, member);
            }
        }
    }
}

/// <summary>What one load of a plan works with.</summary>
internal sealed class BuildContext(Scene scene, AssetRegistry assets, List<SceneProblem> problems)
{
    private readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);

    public Scene Scene { get; } = scene;

    public AssetRegistry Assets { get; } = assets;

    public List<SceneProblem> Problems { get; } = problems;

    public void Register(string path, GameObject go)
    {
        if (!byPath.TryAdd(path, go))
        {
            ambiguous.Add(path);
        }
    }

    public GameObject? Find(string path, Where where)
    {
        if (!byPath.TryGetValue(path, out var go))
        {
            Problems.Add(where.Problem($"no object at '{path}'"));
            return null;
        }

        if (ambiguous.Contains(path))
        {
            Problems.Add(where.Problem($"more than one object has the path '{path}'; give them different names"));
            return null;
        }

        return go;
    }
}

internal sealed class ObjectPlan
{
    public required string Name { get; init; }

    public required string Path { get; init; }

    public required Where Where { get; init; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3? Position { get; set; }

    public Vector3? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public List<ObjectPlan> Children { get; } = [];

    public List<ComponentPlan> Components { get; } = [];

    public GameObject Build(GameObject? parent, BuildContext ctx, List<(Component, ComponentPlan)> pending)
    {
        var go = new GameObject(Name);
        if (Tag is not null)
        {
            go.Tag = Tag;
        }

        if (Layer is { } layer)
        {
            go.Layer = layer;
        }

        if (!Active)
        {
            go.SetActive(false);
        }

        if (Position is { } p)
        {
            go.Transform.LocalPosition = p;
        }

        if (Rotation is { } r)
        {
            go.Transform.LocalRotation = Transform.FromEuler(r);
        }

        if (Scale is { } s)
        {
            go.Transform.LocalScale = s;
        }

        if (parent is not null)
        {
            go.SetParent(parent);
        }

        ctx.Register(Path, go);
        foreach (var component in Components)
        {
            var c = go.AddComponent((Component)Activator.CreateInstance(component.Type)!);
            pending.Add((c, component));
        }

        foreach (var child in Children)
        {
            child.Build(go, ctx, pending);
        }

        return go;
    }
}

internal sealed class ComponentPlan
{
    public required Type Type { get; init; }

    public List<MemberPlan> Members { get; } = [];
}

/// <summary>A public field or property and the value to put in it.</summary>
internal sealed class MemberPlan
{
    public required MemberAccess Access { get; init; }

    public required ValuePlan Value { get; init; }
}

/// <summary>Reads and writes one public field or property.</summary>
internal sealed class MemberAccess
{
    private readonly FieldInfo? fieldInfo;
    private readonly PropertyInfo? property;

    private MemberAccess(FieldInfo? field, PropertyInfo? property)
    {
        fieldInfo = field;
        this.property = property;
        Type = field?.FieldType ?? property!.PropertyType;
        CanWrite = field is { IsInitOnly: false } || property?.SetMethod is { IsPublic: true };
    }

    public Type Type { get; }

    public string Name => fieldInfo?.Name ?? property!.Name;

    /// <summary>False for get-only properties and read-only fields, whose event or list is filled in place.</summary>
    public bool CanWrite { get; }

    /// <summary>The public instance field or property of that exact name, or null.</summary>
    public static MemberAccess? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        if (type.GetField(name, flags) is { } f)
        {
            return new MemberAccess(f, null);
        }

        var p = type.GetProperties(flags).FirstOrDefault(x => x.Name == name && x.GetIndexParameters().Length == 0 && x.GetMethod is { IsPublic: true });
        return p is null ? null : new MemberAccess(null, p);
    }

    /// <summary>Public member names of the type, for "did you mean" hints.</summary>
    public static IEnumerable<string> Names(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        return type.GetFields(flags).Select(f => f.Name).Concat(type.GetProperties(flags).Select(p => p.Name));
    }

    public object? Get(object target) => fieldInfo is not null ? fieldInfo.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (fieldInfo is not null)
        {
            fieldInfo.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }
}
