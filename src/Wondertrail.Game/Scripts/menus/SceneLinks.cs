using System.Reflection;
using System.Reflection.Emit;
using Wondertrail.Game.Scripts.Lessons;
using Wondertrail.Platform;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// The scene loads each scene really makes, gathered while the validator builds it: what its buttons, toggles and
/// other scene-bound listeners load, what its lessons' plans load, and the scene names the code of its placed
/// scripts hands to the scene loader (read from the compiled code, so a new load in a script is seen without
/// anyone listing it). <see cref="Unreached"/> then walks from the sign-in scene.
/// </summary>
public sealed class SceneLinks : ISceneCheck
{
    private static readonly MethodInfo LoadSceneMethod = typeof(GameRuntime).GetMethod(nameof(GameRuntime.LoadScene), [typeof(string)])!;
    private static readonly Dictionary<short, OpCode> ByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    private readonly Dictionary<Type, string[]> codeStrings = [];
    private readonly IReadOnlySet<string> sceneNames;

    /// <summary>Gathers the loads among the scenes <paramref name="sceneNames"/>.</summary>
    public SceneLinks(IEnumerable<string> sceneNames) => this.sceneNames = new HashSet<string>(sceneNames, StringComparer.Ordinal);

    /// <summary>For each scene built so far, the scenes it loads.</summary>
    public Dictionary<string, SortedSet<string>> Links { get; } = new(StringComparer.Ordinal);

    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        var links = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var component in scene.AllObjects().SelectMany(o => o.Components))
        {
            foreach (var call in Events(component).SelectMany(e => e.Persistent))
            {
                if (SceneReach.LoadedBy(call) is { } target)
                {
                    links.Add(target);
                }
            }

            if (component is LessonStepMachine lesson)
            {
                links.UnionWith(PlanLoads(lesson.Plan));
            }

            if (component is ILoadsScenes loader)
            {
                links.UnionWith(loader.ScenesLoaded);
            }

            links.UnionWith(CodeLoads(component.GetType()));
        }

        links.Remove(sceneName);
        Links[sceneName] = links;
        return [];
    }

    /// <summary>The built scenes no chain of loads reaches from <paramref name="start"/>.</summary>
    public IReadOnlyList<string> Unreached(string start)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { start };
        var queue = new Queue<string>([start]);
        while (queue.TryDequeue(out var scene))
        {
            foreach (var next in Links.GetValueOrDefault(scene) ?? [])
            {
                if (seen.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return Links.Keys.Where(s => !seen.Contains(s)).Order(StringComparer.Ordinal).ToList();
    }

    private static IEnumerable<SceneEvent> Events(Component component)
    {
        const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance;
        var type = component.GetType();
        foreach (var f in type.GetFields(Members).Where(f => typeof(SceneEvent).IsAssignableFrom(f.FieldType)))
        {
            if (f.GetValue(component) is SceneEvent e)
            {
                yield return e;
            }
        }

        foreach (var p in type.GetProperties(Members).Where(p => typeof(SceneEvent).IsAssignableFrom(p.PropertyType) && p.GetIndexParameters().Length == 0))
        {
            if (p.GetValue(component) is SceneEvent e)
            {
                yield return e;
            }
        }
    }

    /// <summary>
    /// Every scene name the game's code hands to the scene loader as written text, every scene its lessons'
    /// plans load and every scene its table-driven scripts say they load, read from the compiled code of <paramref name="assembly"/>: the list the validator holds the scene
    /// files against, so a misspelt load fails the content test.
    /// </summary>
    public static IReadOnlyList<string> WrittenLoads(Assembly assembly)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in MethodsOf(type))
            {
                Scan(method, [], names);
            }

            if (type is { IsAbstract: false } && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                if (typeof(LessonStepMachine).IsAssignableFrom(type))
                {
                    names.UnionWith(PlanLoads(((LessonStepMachine)Activator.CreateInstance(type)!).Plan));
                }
                else if (typeof(ILoadsScenes).IsAssignableFrom(type))
                {
                    names.UnionWith(((ILoadsScenes)Activator.CreateInstance(type)!).ScenesLoaded);
                }
            }
        }

        return [.. names];
    }

    private static IEnumerable<string> PlanLoads(LessonPlan plan) =>
        LessonSceneCheck.Ops(plan).Where(o => o.Op.Kind == LessonOpKind.LoadScene).Select(o => o.Op.Names[0]);

    // scene names written in the code of a script that hands names to the scene loader (its own methods, its
    // lambdas and routines, and those of its base classes); a written stem such as "Scene" followed by a number
    // stands for every scene named so
    private IEnumerable<string> CodeLoads(Type type)
    {
        if (!codeStrings.TryGetValue(type, out var names))
        {
            var strings = new HashSet<string>(StringComparer.Ordinal);
            var loads = false;
            for (var t = type; t is not null && t.Assembly == typeof(SceneLinks).Assembly; t = t.BaseType)
            {
                foreach (var method in MethodsOf(t))
                {
                    loads |= Scan(method, strings, null);
                }
            }

            names = !loads ? [] : sceneNames.Where(s => strings.Contains(s) || strings.Any(stem => stem.Length > 0 && s.StartsWith(stem, StringComparison.Ordinal) && s.Length > stem.Length && s[stem.Length..].All(char.IsAsciiDigit))).ToArray();
            codeStrings[type] = names;
        }

        return names;
    }

    private static IEnumerable<MethodBase> MethodsOf(Type t)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
        {
            yield return m;
        }

        foreach (var nested in t.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))
        {
            foreach (var m in MethodsOf(nested))
            {
                yield return m;
            }
        }
    }

    // the strings the method's code writes, and whether it calls the scene loader; with written, also the strings
    // handed straight to the loader
    private static bool Scan(MethodBase method, HashSet<string> strings, ISet<string>? written)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return false;
        }

        var loads = false;
        string? last = null;
        for (var i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            if (!ByValue.TryGetValue(value, out var op))
            {
                break;
            }

            i += op.Size;
            var token = i + 4 <= il.Length ? BitConverter.ToInt32(il, i) : 0;
            var text = op == OpCodes.Ldstr ? method.Module.ResolveString(token) : null;
            if (text is not null)
            {
                strings.Add(text);
            }
            else if ((op == OpCodes.Call || op == OpCodes.Callvirt) && Resolves(method, token) == LoadSceneMethod)
            {
                loads = true;
                if (last is not null)
                {
                    written?.Add(last);
                }
            }

            last = text;

            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (BitConverter.ToInt32(il, i) * 4),
                _ => 4,
            };
        }

        return loads;
    }

    private static MethodBase? Resolves(MethodBase method, int token)
    {
        try
        {
            return method.Module.ResolveMethod(token, method.DeclaringType?.GetGenericArguments(), method.IsGenericMethod ? method.GetGenericArguments() : null);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
