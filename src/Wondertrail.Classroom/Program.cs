using System.Globalization;
using System.Net;
using Wondertrail.Classroom.Admin;

namespace Wondertrail.Classroom;

internal static class Program
{
    private const string Usage = """
        Wondertrail classroom server

          Wondertrail.Classroom [serve] [options]        run the server
          Wondertrail.Classroom add --email E [--password-stdin | --generate-password] [--role student|teacher|admin]
                                [--class C] [--name N] [--student-id S]
          Wondertrail.Classroom import --class C [--teacher E] FILE.csv   (rows: e-mail, password or empty, student id[, name])
          Wondertrail.Classroom reset-password --email E [--password-stdin]
          Wondertrail.Classroom assign --teacher E --class C
          Wondertrail.Classroom list [--class C]
          Wondertrail.Classroom demo --class C [--teacher E] [--students N] [--seed N]   (a made-up class to try the dashboard)

        Options for every command:
          --data-dir DIR            data folder (SQLite file, token key); default $XDG_DATA_HOME/wondertrail-classroom
          --postgres CONN           PostgreSQL connection string (or set WONDERTRAIL_CLASSROOM_POSTGRES)
        Options for serve:
          --listen ADDRESS          default 127.0.0.1
          --port N                  default 5180
          --cert FILE               .pfx or PEM certificate: serve HTTPS
          --cert-key FILE           PEM private key (with a PEM certificate)
          --cert-password-file FILE password of a .pfx (or set WONDERTRAIL_CLASSROOM_CERT_PASSWORD)
          --token-key-file FILE     token signing key; instances sharing a database must share it
          --token-days N            how long a sign-in lasts; default 30
        """;

    private static async Task<int> Main(string[] args)
    {
        try
        {
            var line = new CommandLine(args);
            if (line.Has("--help") || line.Command is "help")
            {
                await Console.Out.WriteLineAsync(Usage);
                return 0;
            }

            var options = ReadOptions(line);
            if (line.Command == "serve")
            {
                await using var app = await ClassroomServer.BuildAsync(options);
                await app.StartAsync();
                app.Logger.LogInformation("classroom server listening on {Address}", ClassroomServer.BaseAddress(app));
                await app.WaitForShutdownAsync();
                return 0;
            }

            await using var store = await ClassroomServer.OpenStoreAsync(options);
            return await new AdminCommands(store, Console.Out, Console.In).RunAsync(line);
        }
        catch (UsageException e)
        {
            await Console.Error.WriteLineAsync(e.Message);
            await Console.Error.WriteLineAsync(Usage);
            return 2;
        }
    }

    private static ClassroomOptions ReadOptions(CommandLine line)
    {
        var options = new ClassroomOptions();
        if (line.Get("--data-dir") is { } data)
        {
            options.DataFolder = Path.GetFullPath(data);
        }

        options.PostgresConnectionString = line.Get("--postgres") ?? Environment.GetEnvironmentVariable("WONDERTRAIL_CLASSROOM_POSTGRES");
        if (line.Get("--listen") is { } listen)
        {
            options.ListenAddress = IPAddress.TryParse(listen, out var address) ? address : throw new UsageException($"not an IP address: {listen}");
        }

        if (line.Get("--port") is { } port)
        {
            options.Port = int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535 ? p : throw new UsageException($"not a port: {port}");
        }

        options.CertificatePath = line.Get("--cert");
        options.CertificateKeyPath = line.Get("--cert-key");
        options.CertificatePassword = line.Get("--cert-password-file") is { } passwordFile
            ? File.ReadAllText(passwordFile).TrimEnd('\r', '\n')
            : Environment.GetEnvironmentVariable("WONDERTRAIL_CLASSROOM_CERT_PASSWORD");
        options.TokenKeyFile = line.Get("--token-key-file");
        if (line.Get("--token-days") is { } days)
        {
            options.TokenLifetime = int.TryParse(days, NumberStyles.None, CultureInfo.InvariantCulture, out var d) && d > 0
                ? TimeSpan.FromDays(d)
                : throw new UsageException($"not a number of days: {days}");
        }

        return options;
    }
}
