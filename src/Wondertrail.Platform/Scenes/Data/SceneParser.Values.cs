/*
 * Turns a YAML node and the type of the member it is meant for into a ValuePlan. Compile tests the
 * type in a fixed order, from simple values through references, events and lists to assets and
 * nested mappings, and calls itself for list elements. Plain values are converted at once, whereas
 * references and assets are kept as paths and names. ParseBinding checks a listener against the
 * component class by reflection. A value that does not fit adds to the shared problems list and
 * gives null, so one pass can report several mistakes.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Wondertrail.Platform.Rendering;
using YamlDotNet.RepresentationModel;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>Field values: each kind of value a scene file can set, and button listeners.</summary>
internal sealed partial class SceneParser
{
    /// <summary>Compiles a value for a member of <paramref name="type"/>; null (with a problem) when it does not fit.</summary>
    private ValuePlan? Compile(Type type, YamlNode node, Scope scope, string objectPath)
    {
        (node, scope) = Deref(node, scope, objectPath);
        // Taken after Deref, so a problem is placed at the node the value came from and not at the
        // "$name" that led to it.
        var where = At(node, scope, objectPath);
        var underlying = Nullable.GetUnderlyingType(type);
        // Null fits reference types and Nullable<T>, and gives a null member even for a list or an
        // event. For a plain value type it falls through to the checks below.
        if (YamlText.IsNull(node) && (!type.IsValueType || underlying is not null))
        {
            return new ConstantValue(null) { Where = where };
        }

        // Unwrapped so that float? passes the same tests as float; a boxed float can be assigned
        // to either.
        type = underlying ?? type;
        var scalar = node as YamlScalarNode;
        ValuePlan? Fail(string what)
        {
            problems.Add(where.Problem($"expected {what} for {type.Name}, found {Describe(node)}"));
            return null;
        }

        if (type == typeof(string))
        {
            // Fail is used only for a node of the wrong kind. When Text returns null, no second
            // message is added here.
            return scalar is null ? Fail("text") : Text(scalar, scope, objectPath) is { } s ? new ConstantValue(s) { Where = where } : null;
        }

        if (type == typeof(bool))
        {
            var text = scalar is null ? null : Text(scalar, scope, objectPath);
            // Only the lowercase words count; "True" and "yes" are refused.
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
            // Enum.TryParse would also take "7", even if no member has that value, so text
            // starting with a digit or a minus sign is refused first. Names are case-sensitive,
            // and "A, B" combines two members.
            if (text is { Length: > 0 } && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(type, text, ignoreCase: false, out var value))
            {
                return new ConstantValue(value) { Where = where };
            }

            return Fail($"one of {string.Join(", ", Enum.GetNames(type))}");
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            // A Quaternion falls into the default of 3 because it is written as three Euler
            // angles, not as its four components.
            var count = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
            var n = Numbers(node, scope, objectPath);
            if (n is null || n.Length != count)
            {
                return Fail($"[{string.Join(", ", "xyzw".Take(count))}]" + (type == typeof(Quaternion) ? " (Euler angles in degrees)" : string.Empty));
            }

            // The length was checked against count, so the indexes are in range. With three
            // numbers, the type decides between a rotation and a Vector3.
            object v = count == 2 ? new Vector2(n[0], n[1]) : count == 4 ? new Vector4(n[0], n[1], n[2], n[3])
                : type == typeof(Quaternion) ? Transform.FromEuler(new Vector3(n[0], n[1], n[2])) : new Vector3(n[0], n[1], n[2]);
            return new ConstantValue(v) { Where = where };
        }

        // The text form must be quoted in the file, since YAML reads an unquoted # after a space
        // as a comment. Given as a list, [1, 0, 0] gets alpha 1.
        if (type == typeof(Color))
        {
            if (scalar is not null && Text(scalar, scope, objectPath) is { } hex && Color.TryParseHex(hex, out var c))
            {
                return new ConstantValue(c) { Where = where };
            }

            var n = scalar is null ? Numbers(node, scope, objectPath) : null;
            return n is { Length: 3 or 4 } ? new ConstantValue(new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f)) { Where = where } : Fail("\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]");
        }

        // Only the form of the path is checked; nothing here looks for an object at it. PathOf has
        // already reported a bad one.
        if (type == typeof(GameObject))
        {
            return PathOf(node, scope, objectPath) is { } p ? new ObjectRefValue(p) { Where = where } : null;
        }

        if (type == typeof(Transform))
        {
            return PathOf(node, scope, objectPath) is { } p ? new TransformRefValue(p) { Where = where } : null;
        }

        // Component and SceneEvent must be tested before the asset case further down: they are
        // classes too, and a scalar such as "/Canvas/Text" would be taken for an asset name.
        if (typeof(Component).IsAssignableFrom(type))
        {
            return CompileComponentRef(type, node, scope, objectPath, where);
        }

        if (typeof(SceneEvent).IsAssignableFrom(type))
        {
            var bindings = new List<BindingPlan>();
            foreach (var (item, itemScope) in Items(node, scope, objectPath))
            {
                // A listener that cannot be parsed is left out, yet the event still gets its plan
                // with the others; ParseBinding has reported the problem.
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
            // Compiling goes on after a bad element so that the later ones are checked too. For an
            // int[] written as [1, a, 3], 'a' is reported and the whole list gives null, unlike an
            // event, which keeps its good entries.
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

        // Strings, references, events and lists are handled by now, so a scalar for any other
        // reference type is an asset name. Whether such an asset exists is not checked here.
        if (scalar is not null && !type.IsValueType)
        {
            return Text(scalar, scope, objectPath) is { } assetName ? new AssetValue(type, assetName) { Where = where } : null;
        }

        // A struct can be created without a declared constructor; a class needs a public one
        // without parameters.
        if (node is YamlMappingNode && !type.IsAbstract && !type.IsInterface && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            var members = new List<MemberPlan>();
            ParseMembers(type, node, scope, objectPath, members);
            return new NestedValue(type, members) { Where = where };
        }

        return Fail(type.IsValueType ? "a mapping of its fields" : "an asset name or a mapping of its fields");
    }

    /// <summary>
    /// A plain path looks for the field's own type. The mapping form names a more exact class,
    /// which helps when the field is typed by a base class.
    /// </summary>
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
            // Find returns null for an unknown or ambiguous name, and Report then records its
            // error. If Text failed, typeName is null and Find is not called.
            var named = typeName is null ? null : types.Find(typeName, out var error) ?? Report(At(typeNode, scope, objectPath), error!);
            // The named class must be the field's type or derive from it; a base class of the
            // field's type is refused.
            if (named is not null && !type.IsAssignableFrom(named))
            {
                problems.Add(At(typeNode, scope, objectPath).Problem($"{named.Name} is not a {type.Name}"));
                return null;
            }

            // Read even when the type name was bad, so mistakes in both keys show up in one pass.
            var path = PathOf(refNode, scope, objectPath);
            return path is null || named is null ? null : new ComponentRefValue(path, named) { Where = where };
        }

        return PathOf(node, scope, objectPath) is { } p ? new ComponentRefValue(p, type) { Where = where } : null;
    }

    /// <summary>
    /// Returns null by design, so that it can stand on the right of ?? where a Type is expected.
    /// </summary>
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

        // An unknown key is reported but does not stop the parsing, unlike a missing required key
        // above.
        foreach (var key in map.Children.Keys)
        {
            if (key is not YamlScalarNode { Value: "target" or "component" or "method" or "arg" })
            {
                problems.Add(At(key, scope, objectPath).Problem($"unknown key '{key}' in a listener (target, component, method, arg)"));
            }
        }

        // The three are read before the null test so that each can report its own mistake.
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

        // Includes inherited public methods and keeps all overloads; the argument decides below
        // which of them fits.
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

            // A single candidate decides the type alone, so an unquoted 5 may go to a string
            // parameter. With several, the guess must match exactly: given overloads for string
            // and float, 5 is guessed as int and refused, while 5.0 selects float.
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
                // TryNumber also checks the range, so 3000000000 for an int ends in the problem
                // below.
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
            // Without arg, an overload with no parameters must exist; optional parameters do not
            // count as absent.
            problems.Add(where.Problem($"{componentType.Name} has no public method {method} without parameters"));
            return null;
        }

        // Component and method are passed on by name. A null argument here means that the listener
        // has no arg, because a given one is never null at this point.
        return new BindingPlan(target, componentName, method, argument, where);
    }

    /// <summary>
    /// ParseBinding needs a conversion for each type listed here, and Guess must be able to return
    /// it, or it cannot be chosen among overloads.
    /// </summary>
    private static readonly Type[] ListenerArgumentTypes = [typeof(string), typeof(bool), typeof(int), typeof(float)];

    /// <summary>The argument type a written value suggests when a method has overloads: quoted text is a string.</summary>
    private static Type Guess(YamlScalarNode node, string text) =>
        node.Style is YamlDotNet.Core.ScalarStyle.SingleQuoted or YamlDotNet.Core.ScalarStyle.DoubleQuoted ? typeof(string)
        : text is "true" or "false" ? typeof(bool)
        : long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? typeof(int)
        : double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _) ? typeof(float)
        : typeof(string);
}
