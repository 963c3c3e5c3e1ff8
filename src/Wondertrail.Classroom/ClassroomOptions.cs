using System.Net;
using Wondertrail.Classroom.Security;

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

    /// <summary>How long a token is accepted: long enough that a student goes straight on at the next lesson.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(30);

    public SignInLimits SignInLimits { get; set; } = SignInLimits.Default;

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Log level for the framework's own messages.</summary>
    public LogLevel FrameworkLogLevel { get; set; } = LogLevel.Warning;

    public string SqliteFile => Path.Combine(DataFolder, "classroom.db");

    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "wondertrail-classroom");
    }
}
