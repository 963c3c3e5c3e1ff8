using System.Collections;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>A compiled value of a scene file; <see cref="Produce"/> makes it for one load.</summary>
internal abstract class ValuePlan
{
    /// <summary>Returned by <see cref="Produce"/> when the value could not be made (the problem is recorded).</summary>
    public static readonly object Failed = new();

    public required Where Where { get; init; }

    public abstract object? Produce(BuildContext ctx);

    /// <summary>Puts the value into the member of <paramref name="target"/>.</summary>
    public virtual void Apply(BuildContext ctx, object target, MemberPlan member)
    {
        var value = Produce(ctx);
        if (value != Failed)
        {
            member.Access.Set(target, value);
        }
    }
}

/// <summary>A number, text, flag, enum value, vector or colour: the same boxed value every load.</summary>
internal sealed class ConstantValue(object? value) : ValuePlan
{
    public object? Value { get; } = value;

    public override object? Produce(BuildContext ctx) => Value;
}

internal sealed class ObjectRefValue(string path) : ValuePlan
{
    public string Path { get; } = path;

    public override object? Produce(BuildContext ctx) => ctx.Find(Path, Where) ?? Failed;
}

internal sealed class TransformRefValue(string path) : ValuePlan
{
    public override object? Produce(BuildContext ctx) => ctx.Find(path, Where)?.Transform ?? Failed;
}

internal sealed class ComponentRefValue(string path, Type type) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        var go = ctx.Find(path, Where);
        if (go is null)
        {
            return Failed;
        }

        var component = go.GetComponent(type);
        if (component is null)
        {
            ctx.Problems.Add(Where.Problem($"'{path}' has no {type.Name} component"));
            return Failed;
        }

        return component;
    }
}

internal sealed class AssetValue(Type type, string name) : ValuePlan
{
    public override object? Produce(BuildContext ctx)
    {
        var asset = ctx.Assets.Resolve(type, name, out var error);
        if (error is not null)
        {
            ctx.Problems.Add(Where.Problem(error));
            return Failed;
        }

        return asset;
    }
}

/// <summary>A list or array; filled in place when the member has no setter.</summary>
internal sealed class ListValue(Type collectionType, Type elementType, List<ValuePlan> items) : ValuePlan
{
    public IReadOnlyList<ValuePlan> Items => items;

    public override object? Produce(BuildContext ctx)
    {
        var values = new object?[items.Count];
        var ok = true;
        for (var i = 0; i < items.Count; i++)
        {
            values[i] = items[i].Produce(ctx);
            ok &= values[i] != Failed;
        }

        if (!ok)
        {
            return Failed;
        }

        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, values.Length);
            for (var i = 0; i < values.Length; i++)
            {
                array.SetValue(values[i], i);
            }

            return array;
        }

        var list = (IList)Activator.CreateInstance(collectionType, values.Length)!;
        foreach (var v in values)
        {
            list.Add(v);
        }

        return list;
    }

    public override void Apply(BuildContext ctx, object target, MemberPlan member)
    {
        if (member.Access.CanWrite || collectionType.IsArray)
        {
            base.Apply(ctx, target, member);
            return;
        }

        if (Produce(ctx) is IList produced && member.Access.Get(target) is IList existing)
        {
            existing.Clear();
            foreach (var v in produced)
            {
                existing.Add(v);
            }
        }
    }
}

/// <summary>A plain data object (a class or struct that is not a component) with members of its own.</summary>
internal sealed class NestedValue(Type type, List<MemberPlan> members) : ValuePlan
{
    public IReadOnlyList<MemberPlan> Members => members;

    public override object? Produce(BuildContext ctx)
    {
        var instance = Activator.CreateInstance(type)!;
        foreach (var member in members)
        {
            member.Value.Apply(ctx, instance, member);
        }

        return instance;
    }
}

/// <summary>One scene-bound listener as written: target, component, method and the typed argument.</summary>
internal sealed record BindingPlan(string TargetPath, string ComponentType, string Method, object? Argument, Where Where);

/// <summary>Button listeners: added to the member's event (created when the member is empty).</summary>
internal sealed class EventValue(Type eventType, List<BindingPlan> bindings) : ValuePlan
{
    public IReadOnlyList<BindingPlan> Bindings => bindings;

    public override object? Produce(BuildContext ctx)
    {
        var ev = (SceneEvent)Activator.CreateInstance(eventType)!;
        AddCalls(ctx, ev);
        return ev;
    }

    public override void Apply(BuildContext ctx, object target, MemberPlan member)
    {
        if (member.Access.Get(target) is SceneEvent existing)
        {
            AddCalls(ctx, existing);
        }
        else if (member.Access.CanWrite)
        {
            member.Access.Set(target, Produce(ctx));
        }
        else
        {
            ctx.Problems.Add(Where.Problem($"{member.Access.Name} is empty and cannot be set"));
        }
    }

    private void AddCalls(BuildContext ctx, SceneEvent ev)
    {
        foreach (var b in bindings)
        {
            var call = new PersistentCall { TargetPath = b.TargetPath, ComponentType = b.ComponentType, Method = b.Method, Argument = b.Argument };
            if (call.Resolve(ctx.Scene) is { } error)
            {
                ctx.Problems.Add(b.Where.Problem(error));
                continue;
            }

            ev.Persistent.Add(call);
        }
    }
}
