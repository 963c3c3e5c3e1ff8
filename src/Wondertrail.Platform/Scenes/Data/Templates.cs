/*
 * Turns a template name into a checked YAML template, or into a problem that says why it can't be
 * used. Get answers from a cache and calls Read on the first request for a name; Read maps the
 * name to a file, loads it through YamlText and checks the top-level shape only, leaving the
 * contents of 'object' unexamined. YamlText hands YAML syntax errors back as SceneProblem values
 * instead of exceptions. Failures are cached like successes, so a library does not notice a file
 * that is added or edited after its first request.
 */
using System.Text.RegularExpressions;
using YamlDotNet.RepresentationModel;

namespace Wondertrail.Platform.Scenes.Data;

/// <summary>A template file: its parameters (name → default, or no default when it must be given) and its object.</summary>
internal sealed record Template(string Name, string File, YamlMappingNode? Params, YamlNode Object);

/// <summary>The templates of content/templates, each read once.</summary>
internal sealed partial class TemplateLibrary(string? folder, Func<string, string> display)
{
    /// <summary>
    /// Plain dictionary without a lock, so one library belongs to one thread;
    /// YamlSceneSource.WarmUp creates its own for its worker.
    /// </summary>
    private readonly Dictionary<string, (Template? Template, SceneProblem? Problem)> cache = new(StringComparer.Ordinal);

    /// <summary>The time spent reading template files so far.</summary>
    public TimeSpan ReadTime { get; private set; }

    public Template? Get(string name, Where usedAt, List<SceneProblem> problems)
    {
        if (!cache.TryGetValue(name, out var entry))
        {
            entry = Read(name, usedAt);
            cache[name] = entry;
        }

        if (entry.Problem is { } problem)
        {
            // a missing template is reported where it is used; a broken one where it is broken
            problems.Add(entry.Template is null && problem.Line == 0 ? usedAt.Problem(problem.Message) : problem);
        }

        return entry.Template;
    }

    private (Template?, SceneProblem?) Read(string name, Where usedAt)
    {
        // The name becomes a relative path: "ui/button" leads to ui/button.yaml, while "/ui",
        // "ui/" and "a.b" are rejected.
        if (!NamePattern().IsMatch(name) || name.Contains("..", StringComparison.Ordinal))
        {
            return (null, usedAt.Problem($"'{name}' is not a template name"));
        }

        var path = folder is null ? null : System.IO.Path.Combine(folder, name + ".yaml");
        if (path is null || !File.Exists(path))
        {
            return (null, new SceneProblem(usedAt.File, 0, 0, usedAt.ObjectPath, $"no template named '{name}'"));
        }

        var file = display(path);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var root = YamlText.Load(path, file, out var syntax);
        // Only ever grows; YamlSceneSource.Plan takes the difference around a parse to separate
        // reading from the rest. Cached templates add nothing.
        ReadTime += watch.Elapsed;
        if (syntax is not null)
        {
            return (null, syntax);
        }

        if (root is not YamlMappingNode map || !map.Children.TryGetValue(new YamlScalarNode("object"), out var obj))
        {
            return (null, new SceneProblem(file, 1, 1, string.Empty, "a template is a mapping with 'object' (and optionally 'params')"));
        }

        foreach (var key in map.Children.Keys)
        {
            if (key is not YamlScalarNode { Value: "object" or "params" })
            {
                return (null, new SceneProblem(file, (int)key.Start.Line, (int)key.Start.Column, string.Empty, $"unknown key '{key}' (a template has 'params' and 'object')"));
            }
        }

        map.Children.TryGetValue(new YamlScalarNode("params"), out var ps);
        // An empty "params:" is a plain null scalar, so it passes and the cast below gives null
        // Params, as if the key were absent. A quoted "" or a list is refused.
        if (ps is not (null or YamlMappingNode) && !YamlText.IsNull(ps))
        {
            return (null, new SceneProblem(file, (int)ps.Start.Line, (int)ps.Start.Column, string.Empty, "'params' is a mapping of parameter names to default values"));
        }

        return (new Template(name, file, ps as YamlMappingNode, obj), null);
    }

    [GeneratedRegex(@"^[A-Za-z0-9_\-]+(/[A-Za-z0-9_\-]+)*$")]
    private static partial Regex NamePattern();
}

/// <summary>Reading YAML files with their syntax errors turned into problems.</summary>
internal static class YamlText
{
    public static YamlNode? Load(string path, string display, out SceneProblem? problem)
    {
        // Opened outside the try of the other overload, so a failure to open the file reaches the
        // caller as an exception.
        using var reader = new StreamReader(path);
        return Load(reader, display, out problem);
    }

    /// <summary>Reads YAML text; <paramref name="display"/> names it in problems.</summary>
    public static YamlNode? Load(TextReader reader, string display, out SceneProblem? problem)
    {
        problem = null;
        try
        {
            var stream = new YamlStream();
            stream.Load(reader);
            // Empty text gives 0 documents, and text split by "---" can give 2; both are refused.
            if (stream.Documents.Count != 1)
            {
                problem = new SceneProblem(display, 1, 1, string.Empty, $"expected one YAML document, found {stream.Documents.Count}");
                return null;
            }

            return stream.Documents[0].RootNode;
        }
        catch (YamlDotNet.Core.YamlException ex)
        {
            var message = ex.InnerException is { } inner ? inner.Message : ex.Message;
            problem = new SceneProblem(display, (int)ex.Start.Line, (int)ex.Start.Column, string.Empty, message);
            return null;
        }
    }

    /// <summary>True for an empty value, "~" or "null" written without quotes.</summary>
    public static bool IsNull(YamlNode node) => node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain or YamlDotNet.Core.ScalarStyle.Any, Value: null or "" or "~" or "null" };
}
