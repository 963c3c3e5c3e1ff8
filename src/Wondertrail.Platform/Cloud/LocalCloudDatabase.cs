using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Wondertrail.Contract;

namespace Wondertrail.Platform.Cloud;

/// <summary>
/// The embedded cloud: accounts, local sessions and documents in one SQLite file in the data folder, so the game
/// works on a computer with no classroom server. Passwords are kept as salted PBKDF2 hashes; sessions as token hashes.
/// Safe to use from any thread.
/// </summary>
public sealed class LocalCloudDatabase
{
    private const int Iterations = 100_000;
    private readonly string connectionString;
    private readonly object gate = new();

    /// <summary>Opens (or creates) the database file.</summary>
    public LocalCloudDatabase(string file)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString();
        PrivateFile.Prepare(file);
        lock (gate)
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = """
                PRAGMA journal_mode=WAL;
                CREATE TABLE IF NOT EXISTS accounts (
                    id TEXT PRIMARY KEY, email TEXT NOT NULL UNIQUE, display_name TEXT NOT NULL,
                    salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS sessions (token_hash TEXT PRIMARY KEY, user_id TEXT NOT NULL, expires INTEGER NOT NULL);
                CREATE TABLE IF NOT EXISTS documents (
                    collection TEXT NOT NULL, doc_id TEXT NOT NULL, owner_id TEXT NULL, server_time TEXT NOT NULL, fields TEXT NOT NULL,
                    PRIMARY KEY (collection, doc_id));
                """;
            command.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Signs in locally: checks the password of the account with that e-mail. Returns the account id and display
    /// name, or throws <see cref="CloudException"/> with the sign-in error code (<see cref="ErrorCodes.NoSuchAccount"/>
    /// when no account has the e-mail, so a mistyped address never makes a second account by itself).
    /// </summary>
    public (string UserId, string DisplayName) SignIn(string email, string password)
    {
        var normalized = CheckCredentials(email, password);
        lock (gate)
        {
            using var connection = Open();
            return Find(connection, normalized, password) ?? throw new CloudException(ErrorCodes.NoSuchAccount, "no local account has that e-mail");
        }
    }

    /// <summary>
    /// Makes a local account for the e-mail with the password and returns it; when one exists already, signs in to it
    /// instead (its password must match).
    /// </summary>
    public (string UserId, string DisplayName) CreateAccount(string email, string password)
    {
        var normalized = CheckCredentials(email, password);
        lock (gate)
        {
            using var connection = Open();
            if (Find(connection, normalized, password) is { } existing)
            {
                return existing;
            }

            var salt = RandomNumberGenerator.GetBytes(16);
            var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            using var add = connection.CreateCommand();
            add.CommandText = "INSERT INTO accounts (id, email, display_name, salt, hash, iterations) VALUES ($id, $email, '', $salt, $hash, $iterations)";
            add.Parameters.AddWithValue("$id", id);
            add.Parameters.AddWithValue("$email", normalized);
            add.Parameters.AddWithValue("$salt", salt);
            add.Parameters.AddWithValue("$hash", Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, 32));
            add.Parameters.AddWithValue("$iterations", Iterations);
            add.ExecuteNonQuery();
            return (id, string.Empty);
        }
    }

    /// <summary>The id of the account made first on this computer, or null when there is none yet.</summary>
    public string? FirstAccountId()
    {
        lock (gate)
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT id FROM accounts ORDER BY rowid LIMIT 1";
            return command.ExecuteScalar() as string;
        }
    }

    private static string CheckCredentials(string email, string password)
    {
        if (string.IsNullOrEmpty(email))
        {
            throw new CloudException(ErrorCodes.MissingEmail, "e-mail missing");
        }

        if (string.IsNullOrEmpty(password))
        {
            throw new CloudException(ErrorCodes.MissingPassword, "password missing");
        }

        var normalized = EmailAddresses.Normalize(email);
        return EmailAddresses.IsValid(normalized) ? normalized : throw new CloudException(ErrorCodes.InvalidEmail, "invalid e-mail");
    }

    private static (string UserId, string DisplayName)? Find(SqliteConnection connection, string normalized, string password)
    {
        using var find = connection.CreateCommand();
        find.CommandText = "SELECT id, display_name, salt, hash, iterations FROM accounts WHERE email = $email";
        find.Parameters.AddWithValue("$email", normalized);
        using var reader = find.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        var hash = Rfc2898DeriveBytes.Pbkdf2(password, (byte[])reader[2], reader.GetInt32(4), HashAlgorithmName.SHA256, 32);
        return CryptographicOperations.FixedTimeEquals(hash, (byte[])reader[3])
            ? (reader.GetString(0), reader.GetString(1))
            : throw new CloudException(ErrorCodes.WrongPassword, "wrong password");
    }

    /// <summary>Starts a local session for the account; returns its token (only the token's hash is stored).</summary>
    public string OpenSession(string userId, DateTimeOffset expires)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        Run("INSERT INTO sessions (token_hash, user_id, expires) VALUES ($hash, $user, $expires)", ("$hash", HashToken(token)), ("$user", userId), ("$expires", expires.ToUnixTimeSeconds()));
        return token;
    }

    /// <summary>Whether the token opens a live session of the account.</summary>
    public bool IsSessionValid(string userId, string token, DateTimeOffset now)
    {
        lock (gate)
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1 FROM sessions WHERE token_hash = $hash AND user_id = $user AND expires > $now";
            command.Parameters.AddWithValue("$hash", HashToken(token));
            command.Parameters.AddWithValue("$user", userId);
            command.Parameters.AddWithValue("$now", now.ToUnixTimeSeconds());
            return command.ExecuteScalar() is not null;
        }
    }

    /// <summary>Ends a local session.</summary>
    public void CloseSession(string token) => Run("DELETE FROM sessions WHERE token_hash = $hash", ("$hash", HashToken(token)));

    /// <summary>Stores a document: an add keeps what is already under its id; a set replaces it. The timestamp placeholder becomes <paramref name="now"/>.</summary>
    public void Store(OutboxItem item, DateTimeOffset now)
    {
        var stamped = item.Fields.ToDictionary(
            f => f.Key, f => f.Value.Kind == DocumentValueKind.ServerTimestamp ? DocumentValue.FromTime(now) : f.Value, StringComparer.Ordinal);
        var sql = item.IsSet
            ? "INSERT OR REPLACE INTO documents (collection, doc_id, owner_id, server_time, fields) VALUES ($c, $id, $owner, $time, $fields)"
            : "INSERT OR IGNORE INTO documents (collection, doc_id, owner_id, server_time, fields) VALUES ($c, $id, $owner, $time, $fields)";
        Run(sql, ("$c", item.Collection), ("$id", item.Id), ("$owner", (object?)item.UserId ?? DBNull.Value),
            ("$time", now.ToString("O", CultureInfo.InvariantCulture)), ("$fields", JsonSerializer.Serialize(stamped, ClassroomJson.Options)));
    }

    /// <summary>The documents of a collection in the order they were stored (for tests and a local teacher's export).</summary>
    public IReadOnlyList<(string Id, IReadOnlyDictionary<string, DocumentValue> Fields)> ReadCollection(string collection)
    {
        lock (gate)
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT doc_id, fields FROM documents WHERE collection = $c ORDER BY rowid";
            command.Parameters.AddWithValue("$c", collection);
            using var reader = command.ExecuteReader();
            var list = new List<(string, IReadOnlyDictionary<string, DocumentValue>)>();
            while (reader.Read())
            {
                list.Add((reader.GetString(0), JsonSerializer.Deserialize<Dictionary<string, DocumentValue>>(reader.GetString(1), ClassroomJson.Options)!));
            }

            return list;
        }
    }

    private static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private void Run(string sql, params (string Name, object Value)[] parameters)
    {
        lock (gate)
        {
            using var connection = Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
            {
                command.Parameters.AddWithValue(name, value);
            }

            command.ExecuteNonQuery();
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }
}
