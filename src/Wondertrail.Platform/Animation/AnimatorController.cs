using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using YamlDotNet.RepresentationModel;

namespace Wondertrail.Platform.Animation;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>A number.</summary>
    Float,

    /// <summary>A whole number.</summary>
    Int,

    /// <summary>A flag that stays as set.</summary>
    Bool,

    /// <summary>A flag that a transition using it clears.</summary>
    Trigger,
}

/// <summary>How a transition condition compares a parameter.</summary>
public enum ConditionMode
{
    /// <summary>Bool or trigger is set.</summary>
    If,

    /// <summary>Bool is clear.</summary>
    IfNot,

    /// <summary>Number above the threshold.</summary>
    Greater,

    /// <summary>Number below the threshold.</summary>
    Less,

    /// <summary>Whole number equal to the threshold.</summary>
    Equals,

    /// <summary>Whole number not equal to the threshold.</summary>
    NotEqual,
}

/// <summary>A named parameter with its default value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f);

/// <summary>One test a transition needs to pass.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A named state: the procedural motion it plays (<see cref="Motions"/>), its speed, and the root motion it
/// produces (a velocity in the object's own space, per second at speed 1).
/// </summary>
public sealed record AnimatorState(string Name, string Motion)
{
    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter that multiplies the speed, or null.</summary>
    public string? SpeedParameter { get; init; }

    /// <summary>Seconds of one cycle at speed 1 (normalised time 1).</summary>
    public float Length { get; init; } = 1f;

    /// <summary>True when the state repeats; otherwise it holds its last pose.</summary>
    public bool Loop { get; init; } = true;

    /// <summary>Root motion as a velocity in the object's own space (units per second at speed 1).</summary>
    public Vector3 RootVelocity { get; init; }
}

/// <summary>A move from one state (or any state, "*") to another when every condition holds.</summary>
public sealed record AnimatorTransition(string From, string To, IReadOnlyList<AnimatorCondition> Conditions)
{
    /// <summary>The state name that stands for "any state".</summary>
    public const string AnyState = "*";

    /// <summary>Seconds over which the two poses are blended.</summary>
    public float Duration { get; init; } = 0.2f;

    /// <summary>When set, the transition waits for the source state's normalised time to reach it.</summary>
    public float? ExitTime { get; init; }
}

/// <summary>
/// The description of an animator: parameters, states, the default state and transitions. Built in code or read
/// from content/animators/*.yaml:
/// <code>
/// name: Unicorn
/// parameters: { isWalking: bool, isFlying: bool, TrotSpeed: float 1.5 }
/// default: idle
/// states:
///   idle: { motion: idle }
///   trot: { motion: trot, speed: 1.2, root: [0, 0, 1.5] }
/// transitions:
///   - { from: idle, to: trot, when: [isWalking] }
///   - { from: "*", to: flight, when: [isFlying, "height > 0.5"], duration: 0.3 }
/// </code>
/// Condition texts: <c>flag</c>, <c>!flag</c>, <c>x &gt; 1</c>, <c>x &lt; 1</c>, <c>n == 2</c>, <c>n != 2</c>.
/// </summary>
public sealed partial class AnimatorController
{
    /// <summary>A controller with nothing in it.</summary>
    public AnimatorController(string name) => Name = name;

    /// <summary>The controller's name.</summary>
    public string Name { get; }

    /// <summary>Parameters by declaration order.</summary>
    public List<AnimatorParameter> Parameters { get; } = [];

    /// <summary>States by declaration order.</summary>
    public List<AnimatorState> States { get; } = [];

    /// <summary>Transitions, tried in declaration order (those from the current state, then those from any state).</summary>
    public List<AnimatorTransition> Transitions { get; } = [];

    /// <summary>The state entered at start; the first state when unset.</summary>
    public string? DefaultState { get; set; }

    /// <summary>A state by name, or null.</summary>
    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);

    /// <summary>Adds a parameter; returns this controller.</summary>
    public AnimatorController WithParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    /// <summary>Adds a state; returns this controller.</summary>
    public AnimatorController WithState(AnimatorState state)
    {
        States.Add(state);
        return this;
    }

    /// <summary>Adds a transition whose conditions are written as texts ("isWalking", "!isFlying", "speed > 0.1").</summary>
    public AnimatorController WithTransition(string from, string to, float duration = 0.2f, float? exitTime = null, params string[] when)
    {
        Transitions.Add(new AnimatorTransition(from, to, when.Select(w => ParseCondition(w, this)).ToList()) { Duration = duration, ExitTime = exitTime });
        return this;
    }

    /// <summary>Checks that every transition and speed parameter names a declared state or parameter.</summary>
    /// <exception cref="FormatException">Something is named that does not exist.</exception>
    public void Validate()
    {
        if (States.Count == 0)
        {
            throw new FormatException($"animator {Name}: no states");
        }

        if (DefaultState is not null && FindState(DefaultState) is null)
        {
            throw new FormatException($"animator {Name}: default state '{DefaultState}' does not exist");
        }

        foreach (var s in States)
        {
            if (!Motions.Exists(s.Motion))
            {
                throw new FormatException($"animator {Name}, state {s.Name}: unknown motion '{s.Motion}' (known: {string.Join(", ", Motions.Names)})");
            }

            if (s.SpeedParameter is { } p && Parameters.Find(x => x.Name == p) is not { Type: AnimatorParameterType.Float })
            {
                throw new FormatException($"animator {Name}, state {s.Name}: speed parameter '{p}' is not a float parameter");
            }
        }

        foreach (var t in Transitions)
        {
            foreach (var state in new[] { t.From, t.To })
            {
                if (state != AnimatorTransition.AnyState && FindState(state) is null)
                {
                    throw new FormatException($"animator {Name}: transition {t.From} -> {t.To} names no state '{state}'");
                }
            }

            foreach (var c in t.Conditions)
            {
                if (Parameters.Find(x => x.Name == c.Parameter) is null)
                {
                    throw new FormatException($"animator {Name}: transition {t.From} -> {t.To} names no parameter '{c.Parameter}'");
                }
            }
        }
    }

    /// <summary>Reads a controller from YAML text (format in the type's summary) and validates it.</summary>
    /// <exception cref="FormatException">The text is not a valid controller.</exception>
    public static AnimatorController Parse(string yaml, string fallbackName = "Animator")
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlDotNet.Core.YamlException ex)
        {
            throw new FormatException($"animator {fallbackName}: {ex.Message}", ex);
        }

        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            throw new FormatException($"animator {fallbackName}: expected a mapping");
        }

        var c = new AnimatorController(Text(Get(root, "name")) ?? fallbackName);
        if (Get(root, "parameters") is YamlMappingNode ps)
        {
            foreach (var (k, v) in ps.Children)
            {
                var parts = (Text(v) ?? "bool").Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (!Enum.TryParse<AnimatorParameterType>(parts[0], ignoreCase: true, out var type))
                {
                    throw new FormatException($"animator {c.Name}: parameter {Text(k)} has unknown type '{parts[0]}'");
                }

                c.WithParameter(Text(k)!, type, parts.Length > 1 ? Num(parts[1], c.Name) : 0f);
            }
        }

        c.DefaultState = Text(Get(root, "default"));
        if (Get(root, "states") is YamlMappingNode states)
        {
            foreach (var (k, v) in states.Children)
            {
                var m = v as YamlMappingNode ?? throw new FormatException($"animator {c.Name}: state {Text(k)} must be a mapping");
                var root3 = Get(m, "root") as YamlSequenceNode;
                c.WithState(new AnimatorState(Text(k)!, Text(Get(m, "motion")) ?? Text(k)!)
                {
                    Speed = Text(Get(m, "speed")) is { } sp ? Num(sp, c.Name) : 1f,
                    SpeedParameter = Text(Get(m, "speedParameter")),
                    Length = Text(Get(m, "length")) is { } len ? Num(len, c.Name) : 1f,
                    Loop = Text(Get(m, "loop")) is not ("false" or "no"),
                    RootVelocity = root3 is { Children.Count: 3 }
                        ? new Vector3(Num(Text(root3[0]), c.Name), Num(Text(root3[1]), c.Name), Num(Text(root3[2]), c.Name))
                        : Vector3.Zero,
                });
            }
        }

        if (Get(root, "transitions") is YamlSequenceNode ts)
        {
            foreach (var node in ts.Children.OfType<YamlMappingNode>())
            {
                var when = Get(node, "when") is YamlSequenceNode w ? w.Children.Select(Text).OfType<string>().ToArray() : [];
                c.WithTransition(
                    Text(Get(node, "from")) ?? AnimatorTransition.AnyState,
                    Text(Get(node, "to")) ?? throw new FormatException($"animator {c.Name}: a transition has no 'to'"),
                    Text(Get(node, "duration")) is { } d ? Num(d, c.Name) : 0.2f,
                    Text(Get(node, "exitTime")) is { } e ? Num(e, c.Name) : null,
                    when);
            }
        }

        c.Validate();
        return c;
    }

    /// <summary>Reads content/animators/<paramref name="name"/>.yaml.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    public static AnimatorController Load(Content.ContentFolder content, string name)
    {
        ArgumentNullException.ThrowIfNull(content);
        var path = content.Resolve(Path.Combine("animators", name + ".yaml"));
        if (path is null || !File.Exists(path))
        {
            throw new FileNotFoundException($"no animator named '{name}' in content/animators", name + ".yaml");
        }

        return Parse(File.ReadAllText(path), name);
    }

    private static AnimatorCondition ParseCondition(string text, AnimatorController c)
    {
        var m = ConditionPattern().Match(text.Trim());
        if (!m.Success)
        {
            throw new FormatException($"animator {c.Name}: condition '{text}' is not 'flag', '!flag' or 'name op number'");
        }

        var name = m.Groups["name"].Value;
        if (!m.Groups["op"].Success)
        {
            return new AnimatorCondition(name, m.Groups["not"].Success ? ConditionMode.IfNot : ConditionMode.If);
        }

        var mode = m.Groups["op"].Value switch
        {
            ">" => ConditionMode.Greater,
            "<" => ConditionMode.Less,
            "==" => ConditionMode.Equals,
            _ => ConditionMode.NotEqual,
        };
        return new AnimatorCondition(name, mode, Num(m.Groups["value"].Value, c.Name));
    }

    [GeneratedRegex(@"^(?<not>!)?\s*(?<name>[A-Za-z_][A-Za-z0-9_]*)(\s*(?<op>>|<|==|!=)\s*(?<value>-?[0-9.]+))?$")]
    private static partial Regex ConditionPattern();

    private static YamlNode? Get(YamlMappingNode map, string key) => map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    private static string? Text(YamlNode? n) => (n as YamlScalarNode)?.Value;

    private static float Num(string? text, string name) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : throw new FormatException($"animator {name}: '{text}' is not a number");
}
