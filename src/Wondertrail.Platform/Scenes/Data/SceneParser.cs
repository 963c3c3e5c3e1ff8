/*
 * Turns the YAML of one scene into a ScenePlan without creating a scene object. Parse loads the
 * text and walks the root objects; ParseObject and ParseInstance call each other through children
 * and templates, and ParseComponents and ParseMembers compile the values of each component for the
 * plan to apply later. A Scope travels with each node, because the meaning of "$name" and "./" and
 * the file named in a problem depend on where the node was written. Problems are collected rather
 * than thrown: the faulty item is left out and reading goes on, so one pass can report many of
 * them.
 */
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
    /// <summary>
    /// Null means not set here, so Base asks the outer scope. ParseObject sets it on a template's
    /// scope once the path of the root object is known.
    /// </summary>
    private string? basePath;

    public required string File { get; init; }

    public Scope? Outer { get; init; }

    /// <summary>
    /// Null and empty differ: a template without parameters still has an empty dictionary, which
    /// makes Binds true.
    /// </summary>
    public Dictionary<string, Bound>? Names { get; init; }

    /// <summary>
    /// The number of templates entered to get here. Unlike names and Base it is not looked up
    /// through Outer, so a nested scope has to be given it or the depth limit would start again
    /// from 0.
    /// </summary>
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
        // Walks from the inside out, so an inner loop's name hides the same name further out. The
        // result carries its own scope, in which its node has to be read.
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
    /// <summary>
    /// A scene is at depth 0, so 16 templates can nest; an instance met at depth 16, which would be
    /// the 17th, is refused. This is what stops a template that contains itself.
    /// </summary>
    private const int MaxTemplateDepth = 16;
    /// <summary>
    /// Only the wording of the unknown-key problem comes from this list. The switches in
    /// ParseObject and ParseObjectSetting decide what is accepted, so a new key belongs in both
    /// places.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "children", "components"];
    private static readonly string[] InstanceKeys = ["template", "with", "name", "tag", "layer", "active", "position", "rotation", "scale"];

    /// <summary>
    /// Points at the list of the plan being read and is replaced by each Parse, so one parser can
    /// read only one scene at a time.
    /// </summary>
    private List<SceneProblem> problems = [];

    /// <summary>The time spent reading scene files so far.</summary>
    public TimeSpan ReadTime { get; private set; }

    public ScenePlan Parse(string path, string display)
    {
        // Times the YAML loading alone; building the plan below is not counted.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var root = YamlText.Load(path, display, out var syntax);
        ReadTime += watch.Elapsed;
        return Parse(root, syntax, display);
    }

    /// <summary>Reads a scene from YAML text rather than a file.</summary>
    public ScenePlan Parse(TextReader text, string display) => Parse(YamlText.Load(text, display, out var syntax), syntax, display);

    private ScenePlan Parse(YamlNode? root, SceneProblem? syntax, string display)
    {
        var plan = new ScenePlan();
        problems = plan.Problems;
        // After a syntax error there is no tree worth walking, so the plan holds that one problem
        // and no objects.
        if (syntax is not null)
        {
            problems.Add(syntax);
            return plan;
        }

        var scope = new Scope { File = display };
        // The count check rejects extra keys beside 'objects', which would otherwise be ignored
        // silently. The lookup works with a new node because YAML scalars compare by content.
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

    /// <summary>
    /// The line comes from the node and the file from the scope, so pass the scope the node was
    /// written in. The caller's scope with a template's node would name the wrong file.
    /// </summary>
    private static Where At(YamlNode node, Scope scope, string objectPath) => new(scope.File, (int)node.Start.Line, (int)node.Start.Column, objectPath);

    /// <summary>
    /// Returns null when no object can be made, and the caller then leaves it out with everything
    /// below it. An instance passes nameOverride to replace the name written in the template.
    /// </summary>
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
        // Names are joined with '/' into the paths that references are looked up by. An object
        // "A/B" under "/Canvas" would get the same path as a B inside an A.
        if (string.IsNullOrEmpty(name) || name.Contains('/', StringComparison.Ordinal))
        {
            problems.Add(At(map, scope, parentPath).Problem(name is null ? "an object needs a name" : $"'{name}' is not an object name"));
            return null;
        }

        var path = parentPath + "/" + name;
        // Has to come before the keys are read, since values below may use "./". An instance named
        // Shop under "/Canvas" makes "./" stand for "/Canvas/Shop".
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
                // Already read above; the case only keeps it from being reported as unknown.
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
        // True means the key is known, even if its value was unusable, so no unknown-key problem
        // is added on top. These settings are fixed while reading, so only a constant of the right
        // type is taken; otherwise the earlier value stays, which for an instance is the
        // template's.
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
                // Kept as Euler angles; ObjectPlan.Build converts them with Transform.FromEuler.
                obj.Rotation = Compile(typeof(Vector3), value, scope, obj.Path) is ConstantValue { Value: Vector3 r } ? r : obj.Rotation;
                return true;
            case "scale":
                obj.Scale = Compile(typeof(Vector3), value, scope, obj.Path) is ConstantValue { Value: Vector3 s } ? s : obj.Scale;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Binds the parameters, reads the template's object in a scope of its own, then lays the
    /// instance's settings over the result. ParseObject calls it only for a mapping that has a
    /// 'template' key.
    /// </summary>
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
        // No Outer is set, which is what hides the caller's names from the template. The
        // dictionary is filled below, after the scope exists, because default values are bound to
        // this same scope.
        var inner = new Scope { File = template.File, Names = names, Depth = scope.Depth + 1 };
        var args = Get(map, "with") is { } with ? Deref(with, scope, parentPath) : (null, scope);
        var argMap = args.Item1 as YamlMappingNode;
        // An empty 'with' counts as no arguments. Any other kind is reported and then also treated
        // as none, so parameters without a default are reported as missing too.
        if (args.Item1 is not null && argMap is null && !YamlText.IsNull(args.Item1))
        {
            problems.Add(At(args.Item1, args.Item2, parentPath).Problem("'with' is a mapping of parameter names to values"));
        }

        foreach (var (key, value) in template.Params?.Children ?? Enumerable.Empty<KeyValuePair<YamlNode, YamlNode>>())
        {
            var param = ((YamlScalarNode)key).Value!;
            // A parameter that is given wins even if its value is null; the default is used only
            // when the key is absent.
            if (argMap is not null && argMap.Children.TryGetValue(key, out var given))
            {
                // Bound to the scope the argument was written in, so a "$item" passed from a loop
                // still means the caller's item.
                names[param] = new Bound(given, args.Item2);
            }
            else if (!YamlText.IsNull(value))
            {
                // Bound to the template's own scope, so a default can refer to another parameter,
                // whichever comes first; nothing is evaluated yet.
                names[param] = new Bound(value, inner);
            }
            else
            {
                // A null default in the template marks a required parameter.
                problems.Add(where.Problem($"template '{name}' needs the parameter '{param}'"));
            }
        }

        // Catches misspelt arguments, which the loop above never looks at.
        foreach (var key in argMap?.Children.Keys ?? [])
        {
            if (template.Params is null || !template.Params.Children.ContainsKey(key))
            {
                problems.Add(At(key, args.Item2, parentPath).Problem($"template '{name}' has no parameter '{key}'"));
            }
        }

        // Read in the caller's scope, so a loop can give each instance its own name.
        var nameOverride = Get(map, "name") is { } n ? Text(n, scope, parentPath) : null;
        var obj = ParseObject(template.Object, inner, parentPath, nameOverride, isTemplateRoot: true);
        if (obj is null)
        {
            return null;
        }

        // Runs after the template's object is complete so that the instance wins: layer 2 in the
        // template and 5 here gives 5. 'children' and 'components' are refused, as
        // ParseObjectSetting does not know them.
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
            // A bare class name is a component with no fields to set.
            if (item is YamlScalarNode scalar)
            {
                typeName = Text(scalar, s, obj.Path);
            }
            else if (item is YamlMappingNode { Children.Count: 1 } single)
            {
                var entry = single.Children.First();
                typeName = Text(entry.Key, s, obj.Path);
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
            // A member that fails is left out of the plan, but the component is still added with
            // the rest.
            ParseMembers(type, fields, s, obj.Path, plan.Members);
            obj.Components.Add(plan);
        }
    }

    /// <summary>
    /// Appends to the list in the order written, and ScenePlan.Instantiate applies members in that
    /// order. With a merged value of 1 followed by the same member set to 2, both are applied and
    /// the 2 comes last; a merge written below the member comes after it instead.
    /// </summary>
    private void ParseMembers(Type type, YamlNode? fields, Scope scope, string objectPath, List<MemberPlan> into)
    {
        if (fields is null)
        {
            return;
        }

        (fields, scope) = Deref(fields, scope, objectPath);
        // Checked again after Deref, since "ClassName:" with nothing behind it, or a name bound to
        // null, also means no fields.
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
            // Only the unquoted form merges; a quoted "<<" is looked up as an ordinary member
            // name.
            if (keyNode is YamlScalarNode { Value: "<<", Style: not (YamlDotNet.Core.ScalarStyle.SingleQuoted or YamlDotNet.Core.ScalarStyle.DoubleQuoted) })
            {
                // "<<: fields" merges more members in: a mapping, or a list of mappings (loops allowed)
                var (merged, mergedScope) = Deref(value, scope, objectPath);
                if (merged is YamlMappingNode)
                {
                    ParseMembers(type, merged, mergedScope, objectPath, into);
                }
                else
                {
                    foreach (var (item, itemScope) in Items(merged, mergedScope, objectPath))
                    {
                        ParseMembers(type, item, itemScope, objectPath, into);
                    }
                }

                continue;
            }

            var name = Text(keyNode, scope, objectPath);
            if (name is null)
            {
                continue;
            }

            var access = MemberAccess.Find(type, name);
            if (access is null)
            {
                // Lookup is case-sensitive, so the hint is a name that differs only in case:
                // 'Speed' for 'speed'.
                var hint = MemberAccess.Names(type).FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
                problems.Add(At(keyNode, scope, objectPath).Problem($"{type.Name} has no public field or property '{name}'" + (hint is null ? string.Empty : $" (did you mean '{hint}'?)")));
                continue;
            }

            // A member without a public setter is still accepted if it is an event or a list,
            // because those are filled in place rather than replaced.
            if (!access.CanWrite && !typeof(SceneEvent).IsAssignableFrom(access.Type) && !IsList(access.Type, out _))
            {
                problems.Add(At(keyNode, scope, objectPath).Problem($"{type.Name}.{name} cannot be set"));
                continue;
            }

            // A null result drops this member only; the loop goes on with the next one.
            if (Compile(access.Type, value, scope, objectPath) is { } plan)
            {
                into.Add(new MemberPlan { Access = access, Value = plan });
            }
        }
    }
}
