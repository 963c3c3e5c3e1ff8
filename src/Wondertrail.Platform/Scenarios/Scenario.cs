using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Wondertrail.Platform.Scenarios;

/// <summary>One step of a scenario: its kind (the YAML key), its value node and where it was written.</summary>
public sealed class ScenarioStep(string kind, YamlNode value, int line)
{
    /// <summary>The step's kind, such as "click" or "expect".</summary>
    public string Kind { get; } = kind;

    /// <summary>The step's value as written.</summary>
    public YamlNode Value { get; } = value;

    /// <summary>The line of the file the step starts on (1-based).</summary>
    public int Line { get; } = line;

    /// <summary>The value as a plain string (scalars only).</summary>
    public string Text => Value is YamlScalarNode s ? s.Value ?? string.Empty : throw Error("expects a single value");

    /// <summary>A named entry of a mapping value, or null.</summary>
    public string? Get(string key) =>
        Value is YamlMappingNode m && m.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s ? s.Value : null;

    /// <summary>A named entry that must be present.</summary>
    public string Require(string key) => Get(key) ?? throw Error($"needs '{key}'");

    /// <summary>The keys of a mapping value.</summary>
    public IEnumerable<string> Keys => Value is YamlMappingNode m ? m.Children.Keys.OfType<YamlScalarNode>().Select(k => k.Value!) : [];

    /// <summary>A numeric entry, or the default.</summary>
    public float GetFloat(string key, float defaultValue) =>
        Get(key) is { } text ? float.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : defaultValue;

    /// <summary>An error about this step, with its line.</summary>
    public ScenarioException Error(string message) => new($"line {Line}, {Kind}: {message}");

    /// <inheritdoc />
    public override string ToString() => $"line {Line}: {Kind}";
}

/// <summary>A scenario failed to parse or an expectation did not hold.</summary>
public sealed class ScenarioException(string message) : Exception(message);

/// <summary>
/// A scripted play-through: a name, an optional start scene and a list of steps. Read from YAML; the format is
/// described in docs/scenarios.md.
/// </summary>
public sealed class Scenario
{
    /// <summary>The scenario's title.</summary>
    public string Name { get; init; } = "scenario";

    /// <summary>The file it came from, for messages.</summary>
    public string Source { get; init; } = "(text)";

    /// <summary>The scene to load first, or null to keep the host's start scene.</summary>
    public string? StartScene { get; init; }

    /// <summary>The steps in order.</summary>
    public IReadOnlyList<ScenarioStep> Steps { get; init; } = [];

    /// <summary>Reads a scenario file.</summary>
    public static Scenario Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads a scenario from YAML text.</summary>
    public static Scenario Parse(string yaml, string source = "(text)")
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlException ex)
        {
            throw new ScenarioException($"{source}: line {ex.Start.Line}: {ex.Message}");
        }

        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            throw new ScenarioException($"{source}: a scenario is a mapping with 'steps'");
        }

        string? Scalar(string key) => root.Children.TryGetValue(new YamlScalarNode(key), out var v) && v is YamlScalarNode s ? s.Value : null;

        if (!root.Children.TryGetValue(new YamlScalarNode("steps"), out var stepsNode) || stepsNode is not YamlSequenceNode seq)
        {
            throw new ScenarioException($"{source}: a scenario needs a 'steps' list");
        }

        var steps = new List<ScenarioStep>();
        foreach (var node in seq)
        {
            var line = (int)node.Start.Line;
            if (node is not YamlMappingNode m || m.Children.Count != 1)
            {
                throw new ScenarioException($"{source}: line {line}: each step is one 'kind: value' pair");
            }

            var (key, value) = m.Children.First();
            steps.Add(new ScenarioStep(((YamlScalarNode)key).Value!, value, line));
        }

        return new Scenario { Name = Scalar("name") ?? Path.GetFileNameWithoutExtension(source), Source = source, StartScene = Scalar("scene"), Steps = steps };
    }
}
