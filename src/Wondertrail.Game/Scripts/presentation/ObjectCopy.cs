using System.Numerics;
using System.Reflection;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Copies a scene object with its children and components into the current scene. Public settable members are
/// copied as they are, except references to objects and components inside the copied tree, which point to their
/// copies. The copy is built hidden and then shown, so its scripts wake with their values in place.
/// </summary>
public static class ObjectCopy
{
    /// <summary>A shown copy of <paramref name="original"/> at a world position and rotation, as a root of the current scene.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation)
    {
        var scene = original.Runtime.Scene;
        var map = new Dictionary<object, object>();
        var pairs = new List<(Component From, Component To)>();
        var root = Build(scene, original, null, map, pairs);
        foreach (var (from, to) in pairs)
        {
            CopyMembers(from, to, map);
        }

        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        root.SetActive(true);
        return root;
    }

    private static GameObject Build(Scene scene, GameObject from, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = scene.Create(from.Name, parent);
        if (parent is null)
        {
            copy.SetActive(false);
        }
        else
        {
            copy.SetActive(from.ActiveSelf);
        }

        copy.Tag = from.Tag;
        copy.Layer = from.Layer;
        copy.Transform.LocalPosition = from.Transform.LocalPosition;
        copy.Transform.LocalRotation = from.Transform.LocalRotation;
        copy.Transform.LocalScale = from.Transform.LocalScale;
        map[from] = copy;
        map[from.Transform] = copy.Transform;
        foreach (var c in from.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            var to = copy.GetComponent(c.GetType()) is { } existing && existing.GetType() == c.GetType() ? existing : copy.AddComponent(c.GetType());
            map[c] = to;
            pairs.Add((c, to));
        }

        foreach (var child in from.Children)
        {
            Build(scene, child, copy, map, pairs);
        }

        return copy;
    }

    private static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        for (var t = from.GetType(); t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (p.CanRead && p.CanWrite && p.GetSetMethod() is not null && p.GetIndexParameters().Length == 0)
                {
                    p.SetValue(to, Remap(p.GetValue(from), map));
                }
            }

            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly)
                {
                    f.SetValue(to, Remap(f.GetValue(from), map));
                }
            }
        }

        if (from is Behaviour b && to is Behaviour tb)
        {
            tb.Enabled = b.Enabled;
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var copy) ? copy : value;
}
