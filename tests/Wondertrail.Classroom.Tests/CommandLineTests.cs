/*
 * Checks how the classroom program's command line is read. The constructor does the parsing and
 * throws UsageException for what it cannot read, while Require throws only later, when a needed
 * option turns out to be absent.
 */
namespace Wondertrail.Classroom.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Line_ReadsTheCommandItsOptionsSwitchesAndArguments_ServeWhenNoCommandIsGiven()
    {
        var import = new CommandLine(["import", "--class", "4C", "--data-dir", "d", "--class", "5B", "pupils.csv"]);
        // Get returns the last of a repeated option, here 5B over 4C. Assert.Single also shows
        // that no option's value was taken for an argument.
        Assert.Equal(("import", "5B", "d", "pupils.csv"), (import.Command, import.Get("--class"), import.Get("--data-dir"), Assert.Single(import.Arguments)));

        // The line starts with an option, so the command falls back to serve. GetAll keeps each
        // repeat, in the order given.
        var serve = new CommandLine(["--trusted-proxy", "10.0.0.1", "--port", "0", "--trusted-proxy", "10.0.0.2"]);
        Assert.Equal("serve", serve.Command);
        Assert.Equal(["10.0.0.1", "10.0.0.2"], serve.GetAll("--trusted-proxy"));
        Assert.Equal("0", serve.Require("--port"));

        var reset = new CommandLine(["reset-password", "--email", "ada@school.test", "--password-stdin"]);
        // A switch takes no value: this one ends the line without being refused as --email is
        // below.
        Assert.True(reset.Has("--password-stdin"));
        Assert.False(reset.Has("--generate-password"));
        Assert.Null(reset.Get("--class"));
    }

    [Theory]
    [InlineData(new[] { "frobnicate" }, "unknown command frobnicate")]
    [InlineData(new[] { "list", "--colour", "red" }, "unknown option --colour")]
    [InlineData(new[] { "add", "--email" }, "option --email needs a value")]
    public void Line_RefusesWhatItCannotRead_NamingIt(string[] args, string message)
    {
        Assert.Equal(message, Assert.Throws<UsageException>(() => new CommandLine(args)).Message);
    }

    [Fact]
    public void Require_NamesTheMissingOption()
    {
        Assert.Equal("option --class is required", Assert.Throws<UsageException>(() => new CommandLine(["assign", "--teacher", "rowe@school.test"]).Require("--class")).Message);
    }
}
