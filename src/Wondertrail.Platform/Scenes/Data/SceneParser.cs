using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Wondertrail.Platform.Rendering;
using YamlDotNet.RepresentationModel;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>A value bound to a template parameter or loop name, with the scope it was written in.</summary>
internal readonly record struct Bound(YamlNode Node, Scope From);

/// <summary>
/// Where a piece of YAML is read: its file, the object that "./" paths start from, and the names bound there
/// (template parameters, loop items). Loop scopes see the names of the scope around them; templates do not see
/// their caller's names.
/// </summary>
internal sealed class Scope
{
    private string? basePath;

    public required string File { get; init; }

    public Scope? Outer { get; init; }

    public Dictionary<string, Bound>? Names { get; init; }

    public int Depth { get; init; }

    /// <summary>The path "./" stands for: the root of the template instance being read ("" in a scene).</summary>
    public string Base
    {
        get => basePath ?? Outer?.Base ?? string.Empty;
        set => basePath = value;
    }

    /// <summary>True inside a template or loop, where "$name" must be a bound name.</summary>
    public bool Binds => Names is not null || Outer?.Binds == true;

    public Bound? Lookup(string name)
    {
        for (var s = this; s is not null; s = s.Outer)
        {
            if (s.Names is not null && s.Names.TryGetValue(name, out var b))
            {
                return b;
            }
        }

        return null;
    }
}

/// <summary>
/// Reads a scene file into a <see cref="ScenePlan"/>: expands templates and loops, finds component classes and
/// members, and compiles each value for the type of the member it is written to.
/// </summary>
internal sealed partial class SceneParser(ComponentTypes types, TemplateLibrary templates)
{
    private const int MaxTemplateDepth = 16;
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "children", "components"];
    private static readonly string[] InstanceKeys = ["template", "with", "name", "tag", "layer", "active", "position", "rotation", "scale"];

    private List<SceneProblem> problems = [];

    public ScenePlan Parse(string path, string display)
    {
        var plan = new ScenePlan();
        problems = plan.Problems;
        var root = YamlText.Load(path, display, out var syntax);
        if (syntax is not null)
        {
            problems.Add(syntax);
            return plan;
        }

        var scope = new Scope { File = display };
        if (root is not YamlMappingNode map || map.Children.Count != 1 || !map.Children.TryGetValue(new YamlScalarNode("objects"), out var objects))
        {
            problems.Add(new SceneProblem(display, root is null ? 1 : (int)root.Start.Line, root is null ? 1 : (int)root.Start.Column, string.Empty, "a scene file is a mapping with one key, 'objects', holding the list of root objects"));
            return plan;
        }

        foreach (var (item, itemScope) in Items(objects, scope, string.Empty))
        {
            if (ParseObject(item, itemScope, string.Empty) is { } obj)
            {
                plan.Roots.Add(obj);
            }
        }

        return plan;
    }

    private static Where At(YamlNode node, Scope scope, string objectPath) => new(scope.File, (int)node.Start.Line, (int)node.Start.Column, objectPath);

    private ObjectPlan? ParseObject(YamlNode node, Scope scope, string parentPath, string? nameOverride = null, bool isTemplateRoot = false)
    {
        (node, scope) = Deref(node, scope, parentPath);
        if (node is not YamlMappingNode map)
        {
            problems.Add(At(node, scope, parentPath).Problem("an object is a mapping with at least a name"));
            return null;
        }

        if (Get(map, "template") is not null)
        {
            return ParseInstance(map, scope, parentPath);
        }

        var nameNode = Get(map, "name");
        var name = nameOverride ?? (nameNode is null ? null : Text(nameNode, scope, parentPath));
        if (string.IsNullOrEmpty(name) || name.Contains('/', StringComparison.Ordinal))
        {
            problems.Add(At(map, scope, parentPath).Problem(name is null ? "an object needs a name" : $"'{name}' is not an object name"));
            return null;
        }

        var path = parentPath + "/" + name;
        if (isTemplateRoot)
        {
            scope.Base = path;
        }

        var obj = new ObjectPlan { Name = name, Path = path, Where = At(map, scope, path) };
        foreach (var (keyNode, value) in map.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value;
            switch (key)
            {
                case "name":
                    break;
                case "children":
                    foreach (var (child, childScope) in Items(value, scope, path))
                    {
                        if (ParseObject(child, childScope, path) is { } c)
                        {
                            obj.Children.Add(c);
                        }
                    }

                    break;
                case "components":
                    ParseComponents(value, scope, obj);
                    break;
                default:
                    if (!ParseObjectSetting(obj, key, value, scope))
                    {
                        problems.Add(At(keyNode, scope, path).Problem($"unknown key '{key}' (an object has {string.Join(", ", ObjectKeys)}; or template and with)"));
                    }

                    break;
            }
        }

        return obj;
    }

    /// <summary>The settings an object and a template instance share. False for any other key.</summary>
    private bool ParseObjectSetting(ObjectPlan obj, string? key, YamlNode value, Scope scope)
    {
        switch (key)
        {
            case "tag":
                obj.Tag = Compile(typeof(string), value, scope, obj.Path) is ConstantValue { Value: string tag } ? tag : obj.Tag;
                return true;
            case "layer":
                obj.Layer = Compile(typeof(int), value, scope, obj.Path) is ConstantValue { Value: int layer } ? layer : obj.Layer;
                return true;
            case "active":
                obj.Active = Compile(typeof(bool), value, scope, obj.Path) is ConstantValue { Value: bool active } ? active : obj.Active;
                return true;
            case "position":
                obj.Position = Compile(typeof(Vector3), value, scope, obj.Path) is ConstantValue { Value: Vector3 p } ? p : obj.Position;
                return true;
            case "rotation":
                obj.Rotation = Compile(typeof(Vector3), value, scope, obj.Path) is ConstantValue { Value: Vector3 r } ? r : obj.Rotation;
                return true;
            case "scale":
                obj.Scale = Compile(typeof(Vector3), value, scope, obj.Path) is ConstantValue { Value: Vector3 s } ? s : obj.Scale;
                return true;
            default:
                return false;
        }
    }

    private ObjectPlan? ParseInstance(YamlMappingNode map, Scope scope, string parentPath)
    {
        var where = At(map, scope, parentPath);
        var name = Text(Get(map, "template")!, scope, parentPath);
        if (name is null)
        {
            return null;
        }

        if (scope.Depth >= MaxTemplateDepth)
        {
            problems.Add(where.Problem($"templates nest deeper than {MaxTemplateDepth} levels (does '{name}' contain itself?)"));
            return null;
        }

        var template = templates.Get(name, where, problems);
        if (template is null)
        {
            return null;
        }

        var names = new Dictionary<string, Bound>(StringComparer.Ordinal);
        var inner = new Scope { File = template.File, Names = names, Depth = scope.Depth + 1 };
        var args = Get(map, "with") is { } with ? Deref(with, scope, parentPath) : (null, scope);
        var argMap = args.Item1 as YamlMappingNode;
        if (args.Item1 is not null && argMap is null && !YamlText.IsNull(args.Item1))
        {
            problems.Add(At(args.Item1, args.Item2, parentPath).Problem("'with' is a mapping of parameter names to values"));
        }

        foreach (var (key, value) in template.Params?.Children ?? Enumerable.Empty<KeyValuePair<YamlNode, YamlNode>>())
        {
            var param = ((YamlScalarNode)key).Value!;
            if (argMap is not null && argMap.Children.TryGetValue(key, out var given))
            {
                names[param] = new Bound(given, args.Item2);
            }
            else if (!YamlText.IsNull(value))
            {
                names[param] = new Bound(value, inner);
            }
            else
            {
                problems.Add(where.Problem($"template '{name}' needs the parameter '{param}'"));
            }
        }

        foreach (var key in argMap?.Children.Keys ?? [])
        {
            if (template.Params is null || !template.Params.Children.ContainsKey(key))
            {
                problems.Add(At(key, args.Item2, parentPath).Problem($"template '{name}' has no parameter '{key}'"));
            }
        }

        var nameOverride = Get(map, "name") is { } n ? Text(n, scope, parentPath) : null;
        var obj = ParseObject(template.Object, inner, parentPath, nameOverride, isTemplateRoot: true);
        if (obj is null)
        {
            return null;
        }

        foreach (var (keyNode, value) in map.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value;
            if (key is "template" or "with" or "name")
            {
                continue;
            }

            if (!ParseObjectSetting(obj, key, value, scope))
            {
                problems.Add(At(keyNode, scope, obj.Path).Problem($"unknown key '{key}' (a template instance has {string.Join(", ", InstanceKeys)})"));
            }
        }

        return obj;
    }

    private void ParseComponents(YamlNode node, Scope scope, ObjectPlan obj)
    {
        foreach (var (raw, itemScope) in Items(node, scope, obj.Path))
        {
            var (item, s) = Deref(raw, itemScope, obj.Path);
            string? typeName;
            YamlNode? fields = null;
            if (item is YamlScalarNode scalar)
            {
                typeName = Text(scalar, s, obj.Path);
            }
            else if (item is YamlMappingNode { Children.Count: 1 } single)
            {
                var entry = single.Children.First();
                typeName = ((YamlScalarNode)entry.Key).Value;
                fields = entry.Value;
            }
            else
            {
                problems.Add(At(item, s, obj.Path).Problem("a component is written as 'ClassName: { field: value, ... }'"));
                continue;
            }

            if (typeName is null)
            {
                continue;
            }

            var type = types.Find(typeName, out var error);
            if (type is null)
            {
                problems.Add(At(item, s, obj.Path).Problem(error!));
                continue;
            }

            var plan = new ComponentPlan { Type = type };
            ParseMembers(type, fields, s, obj.Path, plan.Members);
            obj.Components.Add(plan);
        }
    }

    private void ParseMembers(Type type, YamlNode? fields, Scope scope, string objectPath, List<MemberPlan> into)
    {
        if (fields is null)
        {
            return;
        }

        (fields, scope) = Deref(fields, scope, objectPath);
        if (YamlText.IsNull(fields))
        {
            return;
        }

        if (fields is not YamlMappingNode map)
        {
            problems.Add(At(fields, scope, objectPath).Problem($"the fields of {type.Name} are a mapping of names to values"));
            return;
        }

        foreach (var (keyNode, value) in map.Children)
        {
            var name = ((YamlScalarNode)keyNode).Value ?? string.Empty;
            var access = MemberAccess.Find(type, name);
            if (access is null)
            {
                var hint = MemberAccess.Names(type).FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
                problems.Add(At(keyNode, scope, objectPath).Problem($"{type.Name} has no public field or property '{name}'" + (hint is null ? string.Empty : $" (did you mean '{hint}'?)")));
                continue;
            }

            if (!access.CanWrite && !typeof(SceneEvent).IsAssignableFrom(access.Type) && !IsList(access.Type, out _))
            {
                problems.Add(At(keyNode, scope, objectPath).Problem($"{type.Name}.{name} cannot be set"));
                continue;
            }

            if (Compile(access.Type, value, scope, objectPath) is { } plan)
            {
                into.Add(new MemberPlan { Access = access, Value = plan });
            }
        }
    }

    /// <summary>Compiles a value for a member of <paramref name="type"/>; null (with a problem) when it does not fit.</summary>
    private ValuePlan? Compile(Type type, YamlNode node, Scope scope, string objectPath)
    {
        (node, scope) = Deref(node, scope, objectPath);
        var where = At(node, scope, objectPath);
        var underlying = Nullable.GetUnderlyingType(type);
        if (YamlText.IsNull(node) && (!type.IsValueType || underlying is not null))
        {
            return new ConstantValue(null) { Where = where };
        }

        type = underlying ?? type;
        var scalar = node as YamlScalarNode;
        ValuePlan? Fail(string what)
        {
            problems.Add(where.Problem($"expected {what} for {type.Name}, found {Describe(node)}"));
            return null;
        }

        if (type == typeof(string))
        {
            return scalar is null ? Fail("text") : Text(scalar, scope, objectPath) is { } s ? new ConstantValue(s) { Where = where } : null;
        }

        if (type == typeof(bool))
        {
            var text = scalar is null ? null : Text(scalar, scope, objectPath);
            return text is "true" or "false" ? new ConstantValue(text == "true") { Where = where } : Fail("true or false");
        }

        if (IsNumber(type))
        {
            var text = scalar is null ? null : Text(scalar, scope, objectPath);
            return text is not null && TryNumber(text, type, out var number) ? new ConstantValue(number) { Where = where } : Fail(IsInteger(type) ? "a whole number" : "a number");
        }

        if (type.IsEnum)
        {
            var text = scalar is null ? null : Text(scalar, scope, objectPath);
            if (text is { Length: > 0 } && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(type, text, ignoreCase: false, out var value))
            {
                return new ConstantValue(value) { Where = where };
            }

            return Fail($"one of {string.Join(", ", Enum.GetNames(type))}");
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            var count = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
            var n = Numbers(node, scope, objectPath);
            if (n is null || n.Length != count)
            {
                return Fail($"[{string.Join(", ", "xyzw".Take(count))}]" + (type == typeof(Quaternion) ? " (Euler angles in degrees)" : string.Empty));
            }

            object v = count == 2 ? new Vector2(n[0], n[1]) : count == 4 ? new Vector4(n[0], n[1], n[2], n[3])
                : type == typeof(Quaternion) ? Transform.FromEuler(new Vector3(n[0], n[1], n[2])) : new Vector3(n[0], n[1], n[2]);
            return new ConstantValue(v) { Where = where };
        }

        if (type == typeof(Color))
        {
            if (scalar is not null && Text(scalar, scope, objectPath) is { } hex && Color.TryParseHex(hex, out var c))
            {
                return new ConstantValue(c) { Where = where };
            }

            var n = scalar is null ? Numbers(node, scope, objectPath) : null;
            return n is { Length: 3 or 4 } ? new ConstantValue(new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f)) { Where = where } : Fail("\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]");
        }

        if (type == typeof(GameObject))
        {
            return PathOf(node, scope, objectPath) is { } p ? new ObjectRefValue(p) { Where = where } : null;
        }

        if (type == typeof(Transform))
        {
            return PathOf(node, scope, objectPath) is { } p ? new TransformRefValue(p) { Where = where } : null;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return CompileComponentRef(type, node, scope, objectPath, where);
        }

        if (typeof(SceneEvent).IsAssignableFrom(type))
        {
            var bindings = new List<BindingPlan>();
            foreach (var (item, itemScope) in Items(node, scope, objectPath))
            {
                if (ParseBinding(item, itemScope, objectPath) is { } b)
                {
                    bindings.Add(b);
                }
            }

            return new EventValue(type, bindings) { Where = where };
        }

        if (IsList(type, out var element))
        {
            if (node is not YamlSequenceNode)
            {
                return Fail("a list [ ... ]");
            }

            var items = new List<ValuePlan>();
            var ok = true;
            foreach (var (item, itemScope) in Items(node, scope, objectPath))
            {
                var plan = Compile(element, item, itemScope, objectPath);
                ok &= plan is not null;
                if (plan is not null)
                {
                    items.Add(plan);
                }
            }

            return ok ? new ListValue(type, element, items) { Where = where } : null;
        }

        if (scalar is not null && !type.IsValueType)
        {
            return Text(scalar, scope, objectPath) is { } assetName ? new AssetValue(type, assetName) { Where = where } : null;
        }

        if (node is YamlMappingNode && !type.IsAbstract && !type.IsInterface && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            var members = new List<MemberPlan>();
            ParseMembers(type, node, scope, objectPath, members);
            return new NestedValue(type, members) { Where = where };
        }

        return Fail(type.IsValueType ? "a mapping of its fields" : "an asset name or a mapping of its fields");
    }

    private ValuePlan? CompileComponentRef(Type type, YamlNode node, Scope scope, string objectPath, Where where)
    {
        if (node is YamlMappingNode map)
        {
            var refNode = Get(map, "ref");
            var typeNode = Get(map, "type");
            if (refNode is null || typeNode is null || map.Children.Count != 2)
            {
                problems.Add(where.Problem("a component reference is a path, or { ref: /Path, type: ComponentName }"));
                return null;
            }

            var typeName = Text(typeNode, scope, objectPath);
            var named = typeName is null ? null : types.Find(typeName, out var error) ?? Report(At(typeNode, scope, objectPath), error!);
            if (named is not null && !type.IsAssignableFrom(named))
            {
                problems.Add(At(typeNode, scope, objectPath).Problem($"{named.Name} is not a {type.Name}"));
                return null;
            }

            var path = PathOf(refNode, scope, objectPath);
            return path is null || named is null ? null : new ComponentRefValue(path, named) { Where = where };
        }

        return PathOf(node, scope, objectPath) is { } p ? new ComponentRefValue(p, type) { Where = where } : null;
    }

    private Type? Report(Where where, string error)
    {
        problems.Add(where.Problem(error));
        return null;
    }

    /// <summary>A button listener: { target: /Path, component: Name, method: Name, arg: value }.</summary>
    private BindingPlan? ParseBinding(YamlNode node, Scope scope, string objectPath)
    {
        (node, scope) = Deref(node, scope, objectPath);
        var where = At(node, scope, objectPath);
        if (node is not YamlMappingNode map || Get(map, "target") is not { } targetNode || Get(map, "component") is not { } componentNode || Get(map, "method") is not { } methodNode)
        {
            problems.Add(where.Problem("a listener is { target: /Path, component: ComponentName, method: MethodName } with an optional arg"));
            return null;
        }

        foreach (var key in map.Children.Keys)
        {
            if (key is not YamlScalarNode { Value: "target" or "component" or "method" or "arg" })
            {
                problems.Add(At(key, scope, objectPath).Problem($"unknown key '{key}' in a listener (target, component, method, arg)"));
            }
        }

        var target = PathOf(targetNode, scope, objectPath);
        var componentName = Text(componentNode, scope, objectPath);
        var method = Text(methodNode, scope, objectPath);
        if (target is null || componentName is null || method is null)
        {
            return null;
        }

        var componentType = types.Find(componentName, out var error);
        if (componentType is null)
        {
            problems.Add(At(componentNode, scope, objectPath).Problem(error!));
            return null;
        }

        var methods = componentType.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == method).ToList();
        object? argument = null;
        if (Get(map, "arg") is { } argRaw)
        {
            var (argNode, argScope) = Deref(argRaw, scope, objectPath);
            var candidates = methods.Select(m => m.GetParameters()).Where(p => p.Length == 1 && ListenerArgumentTypes.Contains(p[0].ParameterType)).Select(p => p[0].ParameterType).ToList();
            if (argNode is not YamlScalarNode argScalar || Text(argScalar, argScope, objectPath) is not { } text)
            {
                problems.Add(At(argNode, argScope, objectPath).Problem("a listener's argument is one text, true/false, whole number or number"));
                return null;
            }

            var chosen = candidates.Count == 1 ? candidates[0] : candidates.FirstOrDefault(t => t == Guess(argScalar, text));
            if (chosen is null)
            {
                problems.Add(where.Problem($"{componentType.Name} has no public method {method} taking one string, bool, int or float" + (candidates.Count > 1 ? " that fits this argument" : string.Empty)));
                return null;
            }

            if (chosen == typeof(string))
            {
                argument = text;
            }
            else if (chosen == typeof(bool) && text is "true" or "false")
            {
                argument = text == "true";
            }
            else if (chosen != typeof(bool) && TryNumber(text, chosen, out var number))
            {
                argument = number;
            }
            else
            {
                problems.Add(At(argNode, argScope, objectPath).Problem($"{componentType.Name}.{method} takes a {chosen.Name}; '{text}' is not one"));
                return null;
            }
        }
        else if (!methods.Any(m => m.GetParameters().Length == 0))
        {
            problems.Add(where.Problem($"{componentType.Name} has no public method {method} without parameters"));
            return null;
        }

        return new BindingPlan(target, componentName, method, argument, where);
    }

    private static readonly Type[] ListenerArgumentTypes = [typeof(string), typeof(bool), typeof(int), typeof(float)];

    /// <summary>The argument type a written value suggests when a method has overloads: quoted text is a string.</summary>
    private static Type Guess(YamlScalarNode node, string text) =>
        node.Style is YamlDotNet.Core.ScalarStyle.SingleQuoted or YamlDotNet.Core.ScalarStyle.DoubleQuoted ? typeof(string)
        : text is "true" or "false" ? typeof(bool)
        : long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? typeof(int)
        : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? typeof(float)
        : typeof(string);

    /// <summary>A path from the scene root ("/Canvas/Text") or from the template instance ("./Text", ".").</summary>
    private string? PathOf(YamlNode node, Scope scope, string objectPath)
    {
        (node, scope) = Deref(node, scope, objectPath);
        var text = node is YamlScalarNode s ? Text(s, scope, objectPath) : null;
        string? path = text switch
        {
            null => null,
            "." => scope.Base,
            _ when text.StartsWith("./", StringComparison.Ordinal) => scope.Base + text[1..],
            _ when text.StartsWith('/') => text,
            _ => null,
        };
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
                if (body is null || asName is null || map.Children.Count > 3 || (map.Children.Count == 3 && Get(map, "as") is null))
                {
                    problems.Add(At(map, itemScope, objectPath).Problem("a loop is { each: $list, as: name, do: item }"));
                    continue;
                }

                var index = 0;
                foreach (var (element, elementScope) in Items(each, itemScope, objectPath))
                {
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

    private (YamlNode, Scope)? Resolve(string dotted, YamlNode at, Scope scope, string objectPath)
    {
        var parts = dotted.Split('.');
        if (scope.Lookup(parts[0]) is not { } bound)
        {
            if (scope.Binds)
            {
                problems.Add(At(at, scope, objectPath).Problem($"unknown parameter ${parts[0]}"));
            }

            return null;
        }

        var (node, from) = (bound.Node, bound.From);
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

    [GeneratedRegex(@"^\$([A-Za-z_]\w*(?:\.\w+)*)$")]
    private static partial Regex WholeName();

    [GeneratedRegex(@"\$\{([A-Za-z_]\w*(?:\.\w+)*)\}")]
    private static partial Regex InnerName();
}
