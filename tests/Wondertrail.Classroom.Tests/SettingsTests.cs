/*
 * Drives the server's start-up in process, mostly through Program.RunAsync with captured error
 * text, to pin which settings stop it and how. A refused setting must exit with 2 before a
 * database exists, while a port that cannot be bound exits with 1. The last test goes through
 * TestServer instead and checks the upper end of the token lifetime range.
 */
using System.Net;
using System.Net.Sockets;

namespace Wondertrail.Classroom.Tests;

public sealed class SettingsTests
{
    [Theory]
    [InlineData("--token-days 20000000", "--token-days takes a whole number from 1 to 3650")]
    [InlineData("--token-days 3000000", "--token-days takes a whole number from 1 to 3650")]
    [InlineData("--token-days 0", "--token-days takes a whole number from 1 to 3650")]
    [InlineData("--port 70000", "--port takes a whole number from 0 to 65535")]
    [InlineData("--port -1", "--port takes a whole number from 0 to 65535")]
    [InlineData("--writes-per-minute 0", "--writes-per-minute takes a whole number")]
    [InlineData("--storage-mb lots", "--storage-mb takes a whole number")]
    [InlineData("--listen localhost", "not an IP address: localhost")]
    [InlineData("--trusted-proxy lb.school", "--trusted-proxy: not an IP address")]
    [InlineData("--cert /no/such/server.pfx", "--cert: no such file")]
    [InlineData("--cert-password-file /no/such/password", "--cert-password-file: no such file")]
    public async Task Serve_RefusesABadSettingWithAMessageThatNamesIt(string setting, string message)
    {
        var folder = Directory.CreateTempSubdirectory("classroom-settings-").FullName;
        var error = new StringWriter();

        // Splitting on the space yields two arguments, such as "--port" and "70000", so no value
        // in the table may contain a space itself.
        var exit = await Program.RunAsync(["serve", "--data-dir", folder, .. setting.Split(' ')], TextWriter.Null, error, TextReader.Null);

        Assert.Equal(2, exit);
        Assert.StartsWith(message, error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(folder, "classroom.db")), "nothing is created for a refused setting");
    }

    [Fact]
    public async Task Serve_OnABusyPortSaysSoAndExits()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the server surely finds it taken.
        using var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        var port = ((IPEndPoint)other.LocalEndpoint).Port;
        var error = new StringWriter();

        var exit = await Program.RunAsync(
            ["serve", "--data-dir", Directory.CreateTempSubdirectory("classroom-settings-").FullName, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            TextWriter.Null, error, TextReader.Null);

        Assert.Equal(1, exit);
        Assert.Contains($"port {port} on 127.0.0.1 is in use", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task SignIn_WorksWithTheLongestTokenLifetimeAllowed()
    {
        // The longest lifetime has to be usable, not merely accepted: issuing a token adds it to
        // the current time.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.TokenLifetime = ClassroomOptions.MaxTokenLifetime);
        await server.AddAccountAsync("ada@school.test", "secret-1");

        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", "secret-1")).StatusCode);
    }
}
