/*
 * Turns a command line into either a running classroom server or one administrative command, and
 * its result into an exit code. RunAsync parses the arguments, answers a request for help, and has
 * ReadOptions build and validate the options. Then it either starts the web application and waits
 * for shutdown, or opens the store and hands over to AdminCommands. Errors along the way travel as
 * exceptions to the handlers at its end, which print a short message in place of a stack trace.
 */
using System.Globalization;
using System.Net;
using Wondertrail.Classroom.Admin;

namespace Wondertrail.Classroom;

internal static class Program
{
    /// <summary>
    /// Printed to the output on request and to the error stream after a bad command line. The
    /// defaults and ranges are plain text, so they must be changed by hand along with the options;
    /// the upper bound of --token-days, for one, is taken from MaxTokenLifetime in ReadOptions.
    /// </summary>
    private const string Usage = """
        Wondertrail classroom server

          Wondertrail.Classroom [serve] [options]        run the server
          Wondertrail.Classroom add --email E [--password-stdin | --generate-password] [--role student|teacher|admin]
                                [--class C] [--name N] [--student-id S]
          Wondertrail.Classroom import --class C [--teacher E] FILE.csv   (rows: e-mail, password or empty, student id[, name])
          Wondertrail.Classroom reset-password --email E [--password-stdin]
          Wondertrail.Classroom assign --teacher E --class C
          Wondertrail.Classroom list [--class C]
          Wondertrail.Classroom backup --to FILE         a consistent copy of the SQLite database, while the server runs
          Wondertrail.Classroom schema                   the schema steps the database holds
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
          --trusted-proxy ADDRESS   a load balancer whose X-Forwarded-For names the client (repeat for several)
          --token-days N            how long a sign-in lasts, 1 to 3650; default 30
          --writes-per-minute N     document writes per account per minute; default 120
          --storage-mb N            answer documents stored per account, in MB; default 25
          --crash-reports N         crash reports stored per account; default 200
        """;

    /// <summary>
    /// Passes the console streams in, so that RunAsync and the commands can also be run against
    /// other readers and writers.
    /// </summary>
    private static Task<int> Main(string[] args) => RunAsync(args, Console.Out, Console.Error, Console.In);

    /// <summary>Runs one command line; the exit code is 0 on success, 1 when the work failed, 2 for a bad command line.</summary>
    internal static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, TextReader input)
    {
        try
        {
            var line = new CommandLine(args);
            // Comes before ReadOptions, so help is shown even when another option has a bad value.
            if (line.Has("--help") || line.Command is "help")
            {
                await output.WriteLineAsync(Usage);
                return 0;
            }

            // Read for each command, not only serve, so a bad --port stops an administrative
            // command with a usage error too.
            var options = ReadOptions(line);
            if (line.Command == "serve")
            {
                await using var app = await ClassroomServer.BuildAsync(options);
                try
                {
                    // Starting is kept apart from waiting for shutdown so that a port already
                    // taken can be told from later faults. An IOException that does not match the
                    // filter goes on to the general handler below, which also returns 1.
                    await app.StartAsync();
                }
                catch (IOException e) when (e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse } || e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
                {
                    await error.WriteLineAsync($"port {options.Port} on {options.ListenAddress} is in use by another program: stop it or choose another --port");
                    return 1;
                }

                // Logged only after the start, because with --port 0 the system picks the port
                // while binding.
                app.Logger.LogInformation("classroom server listening on {Address}", ClassroomServer.BaseAddress(app));
                await app.WaitForShutdownAsync();
                return 0;
            }

            await using var store = await ClassroomServer.OpenStoreAsync(options);
            // The await is needed here: returning the bare task would dispose the store while the
            // command is still using it, and would let its exceptions slip past the handlers
            // below.
            return await new AdminCommands(store, output, input).RunAsync(line);
        }
        catch (UsageException e)
        {
            await error.WriteLineAsync(e.Message);
            await error.WriteLineAsync(Usage);
            return 2;
        }
        catch (Exception e) when (ClassroomServer.IsDatabaseUnreachable(e) || e is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Covers the whole run, so a database fault in the middle of an administrative command
            // ends here as well.
            await error.WriteLineAsync($"the database cannot be opened: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Security.Cryptography.CryptographicException or InvalidOperationException or ArgumentException)
        {
            // a file that cannot be read, a key or certificate that does not parse, a connection string that is not one.
            await error.WriteLineAsync($"cannot start: {e.Message}");
            // Exceptions of types not listed in these handlers leave RunAsync unhandled.
            return 1;
        }
    }

    /// <summary>
    /// An option that is not given leaves the default of ClassroomOptions in place, falls back to
    /// an environment variable, or stays null, depending on the option. Bad values end in a
    /// UsageException, which RunAsync turns into exit code 2.
    /// </summary>
    internal static ClassroomOptions ReadOptions(CommandLine line)
    {
        var options = new ClassroomOptions();
        if (line.Get("--data-dir") is { } data)
        {
            options.DataFolder = Path.GetFullPath(data);
        }

        // The command line wins over the environment variable; with neither, the value is null.
        options.PostgresConnectionString = line.Get("--postgres") ?? Environment.GetEnvironmentVariable("WONDERTRAIL_CLASSROOM_POSTGRES");
        if (line.Get("--listen") is { } listen)
        {
            options.ListenAddress = IPAddress.TryParse(listen, out var address) ? address : throw new UsageException($"not an IP address: {listen}");
        }

        if (line.Get("--port") is { } port)
        {
            // Zero is allowed and leaves the choice of a free port to the system. The range check
            // makes the cast to int lossless.
            options.Port = (int)Number(port, "--port", 0, 65535);
        }

        // The option may be repeated, and each address is added to the list rather than replacing
        // the one before.
        foreach (var proxy in line.GetAll("--trusted-proxy"))
        {
            options.TrustedProxies.Add(IPAddress.TryParse(proxy, out var address) ? address : throw new UsageException($"--trusted-proxy: not an IP address: {proxy}"));
        }

        options.CertificatePath = line.Get("--cert");
        options.CertificateKeyPath = line.Get("--cert-key");
        // There are three ways through: a named file that exists gives its text, a named file that
        // is missing is a usage error, and no file at all falls back to the environment variable.
        // Only line ends are trimmed, so an editor's final newline does not spoil the password
        // while blanks in it are kept.
        options.CertificatePassword = line.Get("--cert-password-file") is { } passwordFile
            ? File.Exists(passwordFile) ? File.ReadAllText(passwordFile).TrimEnd('\r', '\n') : throw new UsageException($"--cert-password-file: no such file {passwordFile}")
            : Environment.GetEnvironmentVariable("WONDERTRAIL_CLASSROOM_CERT_PASSWORD");
        options.TokenKeyFile = line.Get("--token-key-file");
        if (line.Get("--token-days") is { } days)
        {
            options.TokenLifetime = TimeSpan.FromDays(Number(days, "--token-days", 1, (long)ClassroomOptions.MaxTokenLifetime.TotalDays));
        }

        // Each with expression makes a changed copy, so the quotas are gathered in this local and
        // take effect only when assigned back below.
        var quotas = options.WriteQuotas;
        if (line.Get("--writes-per-minute") is { } writes)
        {
            quotas = quotas with { WritesPerMinute = (int)Number(writes, "--writes-per-minute", 1, 1_000_000) };
        }

        if (line.Get("--storage-mb") is { } megabytes)
        {
            // Megabytes become bytes, so 25 gives 26,214,400. The product is computed as long,
            // since the upper bound gives 1,048,576,000,000, far beyond the range of int.
            quotas = quotas with { StoredBytes = Number(megabytes, "--storage-mb", 1, 1_000_000) * 1024 * 1024 };
        }

        if (line.Get("--crash-reports") is { } reports)
        {
            quotas = quotas with { CrashReports = (int)Number(reports, "--crash-reports", 1, 1_000_000) };
        }

        options.WriteQuotas = quotas;
        // Runs last, when all options are set, so that it judges the final combination.
        options.Validate();
        return options;
    }

    /// <summary>A whole number in a range, or the usage error that names the option and the range.</summary>
    private static long Number(string text, string option, long min, long max) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new UsageException($"{option} takes a whole number from {min} to {max}, not {text}");
}
