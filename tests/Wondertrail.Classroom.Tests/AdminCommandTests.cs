/*
 * Runs the import and reset-password commands in process against a test server's store and judges
 * them by exit code, printed text and what the server accepts afterwards. Each test starts its own
 * server, adds the accounts it needs, and gives AdminCommands the store with a writer and a reader
 * in place of the console. Passwords are then tried by signing in to the server, so one stored in
 * a form the server cannot check would fail.
 */
using System.Net;
using Wondertrail.Classroom.Admin;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests;

public sealed class AdminCommandTests
{
    [Fact]
    public async Task Import_CreatesTheClassWithGivenAndGeneratedPasswordsThatSignIn()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        // The teacher must have an account before the import names her. She already teaches 4C, so
        // the last assertion shows that the import adds 5B and keeps the old class.
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher, "4C");
        var file = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".csv");
        // Each row tests something: capitals in an address, a quoted address with no password, a
        // comma inside a quoted student id, and a row without a valid address. The line endings
        // are mixed as well.
        await File.WriteAllTextAsync(file, "email,password,student id\r\nAda@School.test,given-pw,S1\r\n\"bo@school.test\",,\"S,2\"\nnot-an-address,,S3\n");
        var output = new StringWriter();

        var exit = await new AdminCommands(server.Store, output, TextReader.Null).RunAsync(new CommandLine(["import", "--class", "5B", "--teacher", "rowe@school.test", file]));

        Assert.Equal(1, exit); // one row skipped
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["email,password,student id", "# rowe@school.test teaches 5B"], lines[..2]);
        // The address comes back in lower case and the password column is blank: a password given
        // in the list is not printed again.
        Assert.Contains("ada@school.test,,S1", lines);
        Assert.Contains(lines, l => l.StartsWith("# skipped not-an-address", StringComparison.Ordinal));
        // The second column holds the generated password. The test learns it only from this output
        // and signs in with it below.
        var generated = lines.Single(l => l.StartsWith("bo@school.test,", StringComparison.Ordinal)).Split(',')[1];
        Assert.Equal(10, generated.Length);

        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", "given-pw")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("bo@school.test", generated)).StatusCode);
        var accounts = await server.Store.ListAccountsAsync("5B");
        Assert.Equal(["S1", "S,2"], accounts.Select(a => a.StudentId));
        var teacher = await server.Store.FindAccountByEmailAsync("rowe@school.test");
        Assert.Equal(["4C", "5B"], await server.Store.ListTeacherClassesAsync(teacher!.Id));
    }

    /// <summary>
    /// A null list means the file is never written. The last row gives --class a second time, which
    /// the command line allows, and names no teacher.
    /// </summary>
    [Theory]
    [InlineData("a list that is not there", "--teacher", "rowe@school.test", null, "cannot read the class list")]
    [InlineData("a teacher who has no account", "--teacher", "nobody@school.test", "ada@school.test,,S1", "no teacher account nobody@school.test")]
    [InlineData("a password chosen too short", "--class", "5B", "ada@school.test,short,S1", "# skipped ada@school.test: a password needs at least 8 characters")]
    public async Task Import_ExitsNonZeroAndSaysWhy(string why, string option, string value, string? list, string said)
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher, "4C");
        var file = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".csv");
        if (list is not null)
        {
            await File.WriteAllTextAsync(file, list);
        }

        var output = new StringWriter();
        var exit = await new AdminCommands(server.Store, output, TextReader.Null).RunAsync(new CommandLine(["import", "--class", "5B", option, value, file]));

        Assert.True(exit == 1, why);
        Assert.Contains(said, output.ToString());
        // Each case must leave the address without an account. With an unknown teacher this means
        // that no pupil may be stored, though the row itself is good.
        Assert.Null(await server.Store.FindAccountByEmailAsync("ada@school.test"));
    }

    [Fact]
    public async Task ResetPassword_ReplacesThePasswordFromStandardInput()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        await server.AddAccountAsync("ada@school.test", "secret-1");

        // The input ends in a line break, but the sign-in below uses the password without it, so
        // the command must not take the break as part of the password.
        var exit = await new AdminCommands(server.Store, TextWriter.Null, new StringReader("new-secret\n"))
            .RunAsync(new CommandLine(["reset-password", "--email", "ada@school.test", "--password-stdin"]));

        Assert.Equal(0, exit);
        Assert.Equal(ErrorCodes.WrongPassword, await SignInTests.CodeOf(await server.SignInAsync("ada@school.test", "secret-1")));
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", "new-secret")).StatusCode);
    }
}
