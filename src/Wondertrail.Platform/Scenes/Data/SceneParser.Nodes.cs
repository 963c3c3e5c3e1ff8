/*
 * Reads YAML nodes into paths, lists, texts and numbers, under a Scope that says what each $name
 * is bound to. The node readers start with Deref, which follows a whole "$name" through Resolve
 * and returns the bound node with the scope it was written in; the two must stay together, or
 * names inside the value are looked up in the wrong place. Items builds a new Scope for each pass
 * of a loop, and Text calls itself to fill "${name}" parts. PathOf, Items, Resolve and Text add
 * failures to problems and carry on, while TryNumber only returns false and leaves the message to
 * its caller.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Wondertrail.Platform.Rendering;
using YamlDotNet.RepresentationModel;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>Reading YAML nodes: paths, lists with loops, parameter references, texts and numbers.</summary>
internal sealed partial class SceneParser
{
    /// <summary>A path from the scene root ("/Canvas/Text") or from the template instance ("./Text", ".").</summary>
    private string? PathOf(YamlNode node, Scope scope, string objectPath)
    {
        (node, scope) = Deref(node, scope, objectPath);
        var text = node is YamlScalarNode s ? Text(s, scope, objectPath) : null;
        // With scope.Base "/Canvas/Panel", "./Text" keeps its slash through text[1..] and gives
        // "/Canvas/Panel/Text". A bare "Text" matches no case and is reported below.
        string? path = text switch
        {
            null => null,
            "." => scope.Base,
            _ when text.StartsWith("./", StringComparison.Ordinal) => scope.Base + text[1..],
            _ when text.StartsWith('/') => text,
            _ => null,
        };
        // Refuses empty segments: "/" alone, "/Canvas/" and "/Canvas//Text" fail here.
        if (string.IsNullOrEmpty(path) || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
        {
            problems.Add(At(node, scope, objectPath).Problem($"expected a path from the scene root (\"/Canvas/Text\") or from the template (\"./Text\"), found {Describe(node)}"));
            return null;
        }

        return path;
    }

    /// <summary>The items of a sequence, with loops ({ each: $list, as: name, do: item }) expanded.</summary>
    private IEnumerable<(YamlNode Node, Scope Scope)> Items(YamlNode node, Scope scope, string objectPath)
    {
        (node, scope) = Deref(node, scope, objectPath);
        // Null counts as an empty list. As an iterator, the method does nothing until enumerated,
        // and a second enumeration would report its problems again.
        if (YamlText.IsNull(node))
        {
            yield break;
        }

        if (node is not YamlSequenceNode seq)
        {
            problems.Add(At(node, scope, objectPath).Problem($"expected a list, found {Describe(node)}"));
            yield break;
        }

        foreach (var raw in seq.Children)
        {
            var (item, itemScope) = Deref(raw, scope, objectPath);
            if (item is YamlMappingNode map && Get(map, "each") is { } each)
            {
                var body = Get(map, "do");
                var asName = Get(map, "as") is { } a ? Text(a, itemScope, objectPath) : "item";
                // Two keys are enough (each and do, the name then being "item"); a third is
                // accepted only if it is "as". A malformed loop is skipped and the remaining items
                // are still delivered.
                if (body is null || asName is null || map.Children.Count > 3 || (map.Children.Count == 3 && Get(map, "as") is null))
                {
                    problems.Add(At(map, itemScope, objectPath).Problem("a loop is { each: $list, as: name, do: item }"));
                    continue;
                }

                var index = 0;
                foreach (var (element, elementScope) in Items(each, itemScope, objectPath))
                {
                    // The element keeps the scope it came from, and index counts from 0 as text.
                    // The initializer sets "index" last, so a loop with as: index sees the
                    // counter, not the element.
                    var loop = new Scope
                    {
                        File = itemScope.File,
                        Outer = itemScope,
                        Depth = itemScope.Depth,
                        Names = new(StringComparer.Ordinal)
                        {
                            [asName] = new Bound(element, elementScope),
                            ["index"] = new Bound(new YamlScalarNode(index.ToString(CultureInfo.InvariantCulture)), itemScope),
                        },
                    };
                    index++;
                    // The body is yielded unresolved: for [a, b] and do: $item the caller receives
                    // the same "$item" node twice, and dereferencing it in each loop scope gives
                    // a, then b.
                    yield return (body, loop);
                }

                continue;
            }

            yield return (item, itemScope);
        }
    }

    /// <summary>Replaces a whole "$name" (or "$name.key") value by what the name is bound to, as often as needed.</summary>
    private (YamlNode, Scope) Deref(YamlNode node, Scope scope, string objectPath)
    {
        // Quoted scalars are left alone, so '$name' stays literal here, though Text still fills
        // "${name}" inside quotes. The limit of 64 hops ends a name bound to itself, which would
        // otherwise loop forever.
        for (var hops = 0; hops < 64 && node is YamlScalarNode { Style: not (YamlDotNet.Core.ScalarStyle.SingleQuoted or YamlDotNet.Core.ScalarStyle.DoubleQuoted) } s && s.Value is { } v && WholeName().Match(v) is { Success: true } m; hops++)
        {
            var bound = Resolve(m.Groups[1].Value, node, scope, objectPath);
            if (bound is null)
            {
                break;
            }

            (node, scope) = bound.Value;
        }

        return (node, scope);
    }

    /// <summary>
    /// Looks up the first part of "a.b.c" in the scope and walks the rest as mapping keys. The
    /// final value may still be a "$name"; Deref's loop and Text follow it further.
    /// </summary>
    private (YamlNode, Scope)? Resolve(string dotted, YamlNode at, Scope scope, string objectPath)
    {
        var parts = dotted.Split('.');
        if (scope.Lookup(parts[0]) is not { } bound)
        {
            // An unknown name is a problem only in a scope with Binds set; either way the null
            // makes Deref keep a whole "$name" value as written.
            if (scope.Binds)
            {
                problems.Add(At(at, scope, objectPath).Problem($"unknown parameter ${parts[0]}"));
            }

            return null;
        }

        var (node, from) = (bound.Node, bound.From);
        // A value on the way may itself be a "$name", hence the Deref before each key; it can also
        // change the scope, which the child then takes over.
        foreach (var key in parts.Skip(1))
        {
            (node, from) = Deref(node, from, objectPath);
            if (node is not YamlMappingNode map || Get(map, key) is not { } child)
            {
                problems.Add(At(at, scope, objectPath).Problem($"${dotted}: no key '{key}' in {Describe(node)}"));
                return null;
            }

            node = child;
        }

        return (node, from);
    }

    /// <summary>A scalar's text with "${name}" parts replaced by the texts bound to them.</summary>
    private string? Text(YamlNode node, Scope scope, string objectPath)
    {
        (node, scope) = Deref(node, scope, objectPath);
        if (node is not YamlScalarNode { Value: { } value })
        {
            problems.Add(At(node, scope, objectPath).Problem($"expected a single value, found {Describe(node)}"));
            return null;
        }

        if (!value.Contains("${", StringComparison.Ordinal))
        {
            return value;
        }

        // Replace visits the remaining matches after one fails, so a single pass reports them too;
        // ok then discards the half-filled text. With n bound to 3, "Level ${n}" becomes "Level
        // 3".
        var ok = true;
        var result = InnerName().Replace(value, m =>
        {
            if (Resolve(m.Groups[1].Value, node, scope, objectPath) is not { } bound)
            {
                ok = false;
                return m.Value;
            }

            var text = Text(bound.Item1, bound.Item2, objectPath);
            ok &= text is not null;
            return text ?? string.Empty;
        });
        return ok ? result : null;
    }

    /// <summary>
    /// Reads a list of floats, all or nothing: one entry that is not a number gives null. Loops are
    /// not expanded, and an empty list gives an empty array, so the caller must check the length.
    /// </summary>
    private float[]? Numbers(YamlNode node, Scope scope, string objectPath)
    {
        (node, scope) = Deref(node, scope, objectPath);
        if (node is not YamlSequenceNode seq)
        {
            return null;
        }

        var result = new float[seq.Children.Count];
        for (var i = 0; i < result.Length; i++)
        {
            var text = Deref(seq.Children[i], scope, objectPath) is (YamlScalarNode s, var sc) ? Text(s, sc, objectPath) : null;
            if (text is null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]))
            {
                return null;
            }
        }

        return result;
    }

    private static YamlNode? Get(YamlMappingNode map, string key) => map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    private static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a mapping",
        _ => "nothing",
    };

    private static bool IsInteger(Type t) => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static bool IsNumber(Type t) => IsInteger(t) || t == typeof(float) || t == typeof(double) || t == typeof(decimal);

    private static bool TryNumber(string text, Type type, out object value)
    {
        value = 0;
        try
        {
            if (IsInteger(type))
            {
                // Whole numbers go through long, so "1.5" and "1e3" are refused. ChangeType throws
                // OverflowException when the target is too narrow, as with 300 for a byte, and the
                // catch turns that into false.
                if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
                {
                    return false;
                }

                value = Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
                return true;
            }

            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            {
                return false;
            }

            value = Convert.ChangeType(d, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    /// <summary>
    /// Accepts one-dimensional arrays and exactly List&lt;T&gt;, not IList&lt;T&gt; or a class
    /// derived from List&lt;T&gt;. On false, element is only a filler.
    /// </summary>
    private static bool IsList(Type type, out Type element)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            element = type.GetElementType()!;
            return true;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            return true;
        }

        element = typeof(object);
        return false;
    }

    /// <summary>
    /// Anchored at both ends: "$item.name" matches with group 1 "item.name", while "$5" and "$a and
    /// $b" stay plain text.
    /// </summary>
    [GeneratedRegex(@"^\$([A-Za-z_]\w*(?:\.\w+)*)$")]
    private static partial Regex WholeName();

    [GeneratedRegex(@"\$\{([A-Za-z_]\w*(?:\.\w+)*)\}")]
    private static partial Regex InnerName();
}
