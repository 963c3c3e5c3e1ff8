namespace Wondertrail.Classroom;

/// <summary>A command word followed by "--name value" options, "--flag" switches and plain arguments.</summary>
internal sealed class CommandLine
{
    private static readonly HashSet<string> Switches = ["--generate-password", "--password-stdin", "--help"];

    private readonly Dictionary<string, string> options = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Value)> repeated = [];

    public CommandLine(string[] args)
    {
        var i = 0;
        if (args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal))
        {
            Command = args[0];
            i = 1;
        }

        for (; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                Arguments.Add(arg);
            }
            else if (Switches.Contains(arg))
            {
                options[arg] = "true";
            }
            else if (i + 1 < args.Length)
            {
                options[arg] = args[++i];
                repeated.Add((arg, options[arg]));
            }
            else
            {
                throw new UsageException($"option {arg} needs a value");
            }
        }
    }

    public string Command { get; } = "serve";

    public List<string> Arguments { get; } = [];

    public string? Get(string name) => options.GetValueOrDefault(name);

    /// <summary>Every value of an option given more than once, in order.</summary>
    public IEnumerable<string> GetAll(string name) => repeated.Where(o => o.Name == name).Select(o => o.Value);

    public bool Has(string name) => options.ContainsKey(name);

    public string Require(string name) => Get(name) ?? throw new UsageException($"option {name} is required");
}

/// <summary>A command line that cannot be carried out; its message is shown to the administrator.</summary>
internal sealed class UsageException(string message) : Exception(message);
