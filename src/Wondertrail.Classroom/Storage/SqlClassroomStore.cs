using System.Data.Common;
using System.Text;

namespace Wondertrail.Classroom.Storage;

/// <summary>
/// The store over any SQL database that speaks the common dialect of SQLite and PostgreSQL. Every value
/// reaches the database as a parameter; the only text built at run time is a list of generated parameter names.
/// </summary>
internal abstract class SqlClassroomStore : IClassroomStore
{
    internal const string AccountColumns = "id, email, display_name, role, class_name, student_id, password_hash, security_stamp";

    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS accounts (
            id TEXT PRIMARY KEY,
            email TEXT NOT NULL UNIQUE,
            display_name TEXT NOT NULL,
            role TEXT NOT NULL,
            class_name TEXT NOT NULL,
            student_id TEXT NOT NULL,
            password_hash TEXT NULL,
            security_stamp TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS teacher_classes (
            teacher_id TEXT NOT NULL,
            class_name TEXT NOT NULL,
            PRIMARY KEY (teacher_id, class_name))
        """,
        """
        CREATE TABLE IF NOT EXISTS documents (
            collection TEXT NOT NULL,
            doc_id TEXT NOT NULL,
            owner_id TEXT NOT NULL,
            class_name TEXT NOT NULL,
            server_time BIGINT NOT NULL,
            fields TEXT NOT NULL,
            PRIMARY KEY (collection, doc_id))
        """,
        "CREATE INDEX IF NOT EXISTS documents_by_class ON documents (collection, class_name, server_time, doc_id)",
        "CREATE INDEX IF NOT EXISTS documents_by_time ON documents (collection, server_time, doc_id)",
        """
        CREATE TABLE IF NOT EXISTS crash_reports (
            id TEXT PRIMARY KEY,
            owner_id TEXT NOT NULL,
            received_time BIGINT NOT NULL,
            report TEXT NOT NULL)
        """,
    ];

    /// <summary>Opens a connection ready for use.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Held around every write; databases that take one writer at a time queue writers here instead of spinning.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel) => ValueTask.FromResult<IDisposable?>(null);

    public virtual async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        foreach (var statement in Schema)
        {
            await using var command = connection.CreateCommand();
            command.CommandText = statement;
            await command.ExecuteNonQueryAsync(cancel);
        }
    }

    public Task<Account?> FindAccountByEmailAsync(string normalizedEmail, CancellationToken cancel = default) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE email = @key", normalizedEmail, cancel);

    public Task<Account?> FindAccountByIdAsync(string id, CancellationToken cancel = default) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE id = @key", id, cancel);

    public async Task<bool> AddAccountAsync(Account account, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = $"""
            INSERT INTO accounts ({AccountColumns})
            VALUES (@id, @email, @name, @role, @class, @student, @hash, @stamp)
            ON CONFLICT DO NOTHING
            """;
        Add(command, "@id", account.Id);
        Add(command, "@email", account.Email);
        Add(command, "@name", account.DisplayName);
        Add(command, "@role", account.Role);
        Add(command, "@class", account.ClassName);
        Add(command, "@student", account.StudentId);
        Add(command, "@hash", (object?)account.PasswordHash ?? DBNull.Value);
        Add(command, "@stamp", account.SecurityStamp);
        return await command.ExecuteNonQueryAsync(cancel) == 1;
    }

    public async Task<bool> SetPasswordAsync(string id, string passwordHash, string securityStamp, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "UPDATE accounts SET password_hash = @hash, security_stamp = @stamp WHERE id = @id";
        Add(command, "@hash", passwordHash);
        Add(command, "@stamp", securityStamp);
        Add(command, "@id", id);
        return await command.ExecuteNonQueryAsync(cancel) == 1;
    }

    public async Task<IReadOnlyList<Account>> ListAccountsAsync(string? className, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = className is null
            ? $"SELECT {AccountColumns} FROM accounts ORDER BY class_name, email"
            : $"SELECT {AccountColumns} FROM accounts WHERE class_name = @class ORDER BY email";
        if (className is not null)
        {
            Add(command, "@class", className);
        }

        var accounts = new List<Account>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            accounts.Add(ReadAccount(reader));
        }

        return accounts;
    }

    public async Task AddTeacherClassAsync(string teacherId, string className, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO teacher_classes (teacher_id, class_name) VALUES (@teacher, @class) ON CONFLICT DO NOTHING";
        Add(command, "@teacher", teacherId);
        Add(command, "@class", className);
        await command.ExecuteNonQueryAsync(cancel);
    }

    public async Task<IReadOnlyList<string>> ListTeacherClassesAsync(string teacherId, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT class_name FROM teacher_classes WHERE teacher_id = @teacher ORDER BY class_name";
        Add(command, "@teacher", teacherId);
        var classes = new List<string>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            classes.Add(reader.GetString(0));
        }

        return classes;
    }

    public async Task<(AddOutcome Outcome, long ServerTime)> AddDocumentAsync(StoredDocument document, CancellationToken cancel = default)
    {
        using (await EnterWriteAsync(cancel))
        {
            await using var connection = await OpenAsync(cancel);
            await using var insert = connection.CreateCommand();
            insert.CommandText = """
                INSERT INTO documents (collection, doc_id, owner_id, class_name, server_time, fields)
                VALUES (@collection, @id, @owner, @class, @time, @fields)
                ON CONFLICT DO NOTHING
                """;
            AddDocumentParameters(insert, document);
            if (await insert.ExecuteNonQueryAsync(cancel) == 1)
            {
                return (AddOutcome.Created, document.ServerTime);
            }
        }

        // the identifier was taken: a repeat of our own add, or someone else's document.
        await using var read = await OpenAsync(cancel);
        await using var query = read.CreateCommand();
        query.CommandText = "SELECT owner_id, server_time FROM documents WHERE collection = @collection AND doc_id = @id";
        Add(query, "@collection", document.Collection);
        Add(query, "@id", document.Id);
        await using var reader = await query.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            return (AddOutcome.Conflict, 0);
        }

        return reader.GetString(0) == document.OwnerId
            ? (AddOutcome.AlreadyStored, reader.GetInt64(1))
            : (AddOutcome.Conflict, 0);
    }

    public async Task<bool> AddCrashReportAsync(StoredCrashReport report, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO crash_reports (id, owner_id, received_time, report)
            VALUES (@id, @owner, @time, @report)
            ON CONFLICT DO NOTHING
            """;
        Add(command, "@id", report.Id);
        Add(command, "@owner", report.OwnerId);
        Add(command, "@time", report.ReceivedTime);
        Add(command, "@report", report.Report);
        return await command.ExecuteNonQueryAsync(cancel) == 1;
    }

    public async Task<IReadOnlyList<StoredCrashReport>> ListCrashReportsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, owner_id, received_time, report FROM crash_reports ORDER BY received_time, id";
        var reports = new List<StoredCrashReport>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            reports.Add(new StoredCrashReport(reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetString(3)));
        }

        return reports;
    }

    public async Task SetDocumentAsync(StoredDocument document, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO documents (collection, doc_id, owner_id, class_name, server_time, fields)
            VALUES (@collection, @id, @owner, @class, @time, @fields)
            ON CONFLICT (collection, doc_id) DO UPDATE SET
                owner_id = excluded.owner_id, class_name = excluded.class_name,
                server_time = excluded.server_time, fields = excluded.fields
            """;
        AddDocumentParameters(command, document);
        await command.ExecuteNonQueryAsync(cancel);
    }

    public async Task<IReadOnlyList<StoredDocument>> ListDocumentsAsync(
        string collection,
        IReadOnlyCollection<string>? classes,
        (long ServerTime, string Id)? after,
        int limit,
        CancellationToken cancel = default)
    {
        if (classes is { Count: 0 })
        {
            return [];
        }

        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        var sql = new StringBuilder("SELECT collection, doc_id, owner_id, class_name, server_time, fields FROM documents WHERE collection = @collection");
        Add(command, "@collection", collection);
        if (classes is not null)
        {
            sql.Append(" AND class_name IN (");
            var i = 0;
            foreach (var name in classes)
            {
                var parameter = $"@c{i}";
                sql.Append(i == 0 ? parameter : ", " + parameter);
                Add(command, parameter, name);
                i++;
            }

            sql.Append(')');
        }

        if (after is { } cursor)
        {
            sql.Append(" AND (server_time > @afterTime OR (server_time = @afterTime AND doc_id > @afterId))");
            Add(command, "@afterTime", cursor.ServerTime);
            Add(command, "@afterId", cursor.Id);
        }

        sql.Append(" ORDER BY server_time, doc_id LIMIT @limit");
        Add(command, "@limit", limit);
        command.CommandText = sql.ToString();

        var documents = new List<StoredDocument>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            documents.Add(new StoredDocument(
                reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt64(4), reader.GetString(5)));
        }

        return documents;
    }

    public abstract ValueTask DisposeAsync();

    /// <summary>A connection for query layers of their own (the teacher's dashboard).</summary>
    internal Task<DbConnection> OpenConnectionAsync(CancellationToken cancel) => OpenAsync(cancel);

    /// <summary>The write gate, for query layers of their own that write.</summary>
    internal ValueTask<IDisposable?> EnterWriteGateAsync(CancellationToken cancel) => EnterWriteAsync(cancel);

    protected internal static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    private static void AddDocumentParameters(DbCommand command, StoredDocument document)
    {
        Add(command, "@collection", document.Collection);
        Add(command, "@id", document.Id);
        Add(command, "@owner", document.OwnerId);
        Add(command, "@class", document.ClassName);
        Add(command, "@time", document.ServerTime);
        Add(command, "@fields", document.FieldsJson);
    }

    private async Task<Account?> QueryAccountAsync(string sql, string key, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        Add(command, "@key", key);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? ReadAccount(reader) : null;
    }

    internal static Account ReadAccount(DbDataReader reader) => new(
        reader.GetString(0),
        reader.GetString(1),
        reader.GetString(2),
        reader.GetString(3),
        reader.GetString(4),
        reader.GetString(5),
        reader.IsDBNull(6) ? null : reader.GetString(6),
        reader.GetString(7));
}
