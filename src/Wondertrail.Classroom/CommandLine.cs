using System.CommandLine;
using System.CommandLine.Parsing;

namespace Wondertrail.Classroom;

/// <summary>
/// The server's command line, parsed by System.CommandLine: a command word (serve when none is given) followed by
/// "--name value" options, "--flag" switches and plain arguments. Every option is known to every command, as the
/// server reads its storage and serving settings whatever it is asked to do.
/// </summary>
internal sealed class CommandLine
{
    private static readonly string[] Commands = ["serve", "help", .. Admin.AdminCommands.Names];

    private static readonly string[] Switches = ["--generate-password", "--password-stdin", "--help"];

    private static readonly string[] Values =
    [
        "--data-dir", "--postgres", "--listen", "--port", "--cert", "--cert-key", "--cert-password-file", "--token-key-file",
        "--token-days", "--writes-per-minute", "--storage-mb", "--crash-reports",
        "--email", "--role", "--class", "--name", "--student-id", "--teacher", "--to", "--seed", "--students", "--trusted-proxy",
    ];

    private static readonly Argument<string[]> Plain = new("arguments") { Arity = ArgumentArity.ZeroOrMore };

    private static readonly RootCommand Root = Build();

    private readonly ParseResult result;

    public CommandLine(string[] args)
    {
        result = Root.Parse(args);
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            throw new UsageException(token.StartsWith("--", StringComparison.Ordinal) ? $"unknown option {token}" : $"unknown command {token}");
        }

        if (result.Errors.Count > 0)
        {
            var error = result.Errors[0];
            throw new UsageException(error.SymbolResult is OptionResult { Tokens.Count: 0 } option
                ? $"option {option.IdentifierToken?.Value ?? option.Option.Name} needs a value"
                : error.Message);
        }

        var command = result.CommandResult.Command;
        Command = command == Root ? "serve" : command.Name;
        Arguments = command == Root ? [] : [.. result.GetValue(Plain) ?? []];
        if (Arguments.Find(a => a.StartsWith("--", StringComparison.Ordinal)) is { } unknown)
        {
            throw new UsageException($"unknown option {unknown}");
        }
    }

    public string Command { get; }

    public List<string> Arguments { get; }

    /// <summary>The value of an option; the last one when it is given more than once.</summary>
    public string? Get(string name) => GetAll(name).LastOrDefault();

    /// <summary>Every value of an option given more than once, in order.</summary>
    public IEnumerable<string> GetAll(string name) => Values.Contains(name) ? result.GetValue<string[]>(name) ?? [] : [];

    public bool Has(string name) => Switches.Contains(name) ? result.GetValue<bool>(name) : Get(name) is not null;

    public string Require(string name) => Get(name) ?? throw new UsageException($"option {name} is required");

    private static RootCommand Build()
    {
        var root = new RootCommand("Wondertrail classroom server");
        // the server answers --help with its own usage text, and has no version option
        root.Options.Clear();
        // no command word is the serve command; the program carries the commands out itself
        root.SetAction(_ => 0);
        foreach (var name in Switches)
        {
            root.Options.Add(new Option<bool>(name) { Recursive = true });
        }

        // an option may be given again (the last value counts; --trusted-proxy keeps them all)
        foreach (var name in Values)
        {
            root.Options.Add(new Option<string[]>(name) { Recursive = true, Arity = ArgumentArity.OneOrMore });
        }

        foreach (var name in Commands)
        {
            root.Subcommands.Add(new Command(name) { Plain });
        }

        return root;
    }
}

/// <summary>A command line that cannot be carried out; its message is shown to the administrator.</summary>
internal sealed class UsageException(string message) : Exception(message);
