using System.Net;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;

namespace Wondertrail.Classroom;

/// <summary>How a classroom server instance is set up.</summary>
internal sealed class ClassroomOptions
{
    /// <summary>Folder for the SQLite file and the token key file.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>PostgreSQL connection string; when set, the SQLite file is not used.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Address to listen on; loopback unless an administrator opens it up.</summary>
    public IPAddress ListenAddress { get; set; } = IPAddress.Loopback;

    /// <summary>Port; 0 picks a free one (tests).</summary>
    public int Port { get; set; } = 5180;

    /// <summary>
    /// Load balancers or proxies whose X-Forwarded-For header names the client's address. Without them every student
    /// behind a load balancer would look like one address to the sign-in throttle. Nobody else's header is believed.
    /// </summary>
    public List<IPAddress> TrustedProxies { get; } = [];

    /// <summary>PKCS#12 (.pfx) or PEM certificate; HTTPS is served when set.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>PEM private key file, for a PEM certificate.</summary>
    public string? CertificateKeyPath { get; set; }

    /// <summary>Password of the certificate file, read from a file or the environment, never from the command line.</summary>
    public string? CertificatePassword { get; set; }

    /// <summary>Token signing key file; defaults to "token.key" in the data folder. Instances sharing one database share this file.</summary>
    public string? TokenKeyFile { get; set; }

    /// <summary>Token signing key given directly (tests); wins over the key file.</summary>
    public byte[]? TokenKey { get; set; }

    /// <summary>The longest sign-in the server accepts as a setting.</summary>
    public static readonly TimeSpan MaxTokenLifetime = TimeSpan.FromDays(3650);

    /// <summary>How long a token is accepted: long enough that a student goes straight on at the next lesson.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    public SignInLimits SignInLimits { get; set; } = SignInLimits.Default;

    /// <summary>What each account may write.</summary>
    public WriteQuotas WriteQuotas { get; set; } = WriteQuotas.Default;

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>A further place for log lines besides the console (tests read the log through it).</summary>
    public ILoggerProvider? ExtraLogger { get; set; }

    /// <summary>Log level for the framework's own messages.</summary>
    public LogLevel FrameworkLogLevel { get; set; } = LogLevel.Warning;

    public string SqliteFile => Path.Combine(DataFolder, "classroom.db");

    /// <summary>Refuses settings the server cannot run with, naming the setting and what it takes.</summary>
    public void Validate()
    {
        if (TokenLifetime <= TimeSpan.Zero || TokenLifetime > MaxTokenLifetime)
        {
            throw new UsageException($"--token-days takes 1 to {MaxTokenLifetime.TotalDays:F0} days");
        }

        if (Port is < 0 or > 65535)
        {
            throw new UsageException($"--port takes a whole number from 0 to 65535, not {Port}");
        }

        if (WriteQuotas.WritesPerMinute < 1 || WriteQuotas.StoredBytes < 1 || WriteQuotas.CrashReports < 1)
        {
            throw new UsageException("the write quotas must be positive");
        }

        if (SignInLimits.FreeFailures < 1 || SignInLimits.FirstDelay <= TimeSpan.Zero || SignInLimits.MaxDelay < SignInLimits.FirstDelay
            || SignInLimits.FailuresPerAddressPerMinute < 1 || SignInLimits.Memory <= TimeSpan.Zero)
        {
            throw new UsageException("the sign-in limits must be positive, with the longest wait no shorter than the first");
        }

        foreach (var (option, file) in new[] { ("--cert", CertificatePath), ("--cert-key", CertificateKeyPath) })
        {
            if (!string.IsNullOrEmpty(file) && !File.Exists(file))
            {
                throw new UsageException($"{option}: no such file {file}");
            }
        }
    }

    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "wondertrail-classroom");
    }
}
