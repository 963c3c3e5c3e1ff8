/*
 * Reads and writes accounts, teachers' classes and crash reports with hand-written SQL, and
 * carries the helpers its other parts share. A derived store supplies the connections and, where
 * the database needs it, the write gate. Writes take the gate, open a connection, bind parameters
 * with Add and judge the result by the affected row count; reads skip the gate. InitializeAsync
 * has to run first, since it migrates the schema and starts the writers, and DisposeAsync ends
 * both writers and connections.
 */
using System.Data.Common;

namespace Wondertrail.Classroom.Storage;

/// <summary>
/// The store over SQLite or PostgreSQL, in the dialect both speak wherever they can. Every value reaches the
/// database as a parameter; the only text built at run time is a list of generated parameter names.
/// </summary>
internal abstract partial class SqlClassroomStore : IClassroomStore
{
    /// <summary>
    /// The order is a contract: ReadAccount reads these columns by position and AddAccountAsync
    /// lists its values in the same order. A column added or moved here must change in both.
    /// </summary>
    internal const string AccountColumns = "id, email, display_name, role, class_name, student_id, password_hash, security_stamp";

    protected abstract SqlDialect Dialect { get; }

    /// <summary>Opens a connection ready for use.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Opens a connection ready for use, blocking: for the document writers, which run on threads of their own.</summary>
    protected abstract DbConnection Open();

    /// <summary>Held around every write; databases that take one writer at a time queue writers here instead of spinning.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary><see cref="EnterWriteAsync"/>, blocking: for the document writers.</summary>
    protected virtual IDisposable? EnterWrite() => null;

    /// <summary>
    /// The schema is migrated before the writers start, so they never meet tables that are still
    /// missing. The SQLite store overrides this to prepare its file first and to start its
    /// checkpointer afterwards.
    /// </summary>
    public virtual async Task InitializeAsync(CancellationToken cancel = default)
    {
        await MigrateAsync(cancel);
        StartWriters();
    }

    /// <summary>
    /// The address is compared as given, so the caller has to normalise it the same way as the
    /// stored one.
    /// </summary>
    public Task<Account?> FindAccountByEmailAsync(string normalizedEmail, CancellationToken cancel = default) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE email = @key", normalizedEmail, cancel);

    public Task<Account?> FindAccountByIdAsync(string id, CancellationToken cancel = default) =>
        QueryAccountAsync($"SELECT {AccountColumns} FROM accounts WHERE id = @key", id, cancel);

    /// <summary>
    /// Returns false instead of throwing when the row collides with a stored one. The conflict
    /// clause names no column, so a collision on any unique key counts and the result does not tell
    /// which.
    /// </summary>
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
        // The only account value that may be null. A null has to be sent as DBNull, because Add
        // passes values to the provider unchanged.
        Add(command, "@hash", (object?)account.PasswordHash ?? DBNull.Value);
        Add(command, "@stamp", account.SecurityStamp);
        return await command.ExecuteNonQueryAsync(cancel) == 1;
    }

    /// <summary>
    /// Hash and stamp change in one statement, so no reader sees a new password with the old stamp.
    /// False means no account has this id.
    /// </summary>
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

    /// <summary>
    /// Null lists every account, grouped by class; a class name that matches nothing gives an empty
    /// list.
    /// </summary>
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

    /// <summary>
    /// Adding a class the teacher already has is silently ignored, so the call can be repeated.
    /// </summary>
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

    /// <summary>
    /// A teacher without classes gets an empty list, not null. The difference matters when the list
    /// is used as a class filter, where empty selects nothing and null selects everything.
    /// </summary>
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

    /// <summary>
    /// The quota is tested inside the insert itself: with a quota of 3, an owner with 2 stored
    /// reports gets the third in, and an owner with 3 inserts no row. No row also results from an
    /// id that is already taken, so the second query finds out which it was.
    /// </summary>
    public async Task<WriteOutcome> AddCrashReportAsync(StoredCrashReport report, int quota, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO crash_reports (id, owner_id, received_time, report)
            SELECT @id, @owner, @time, @report
            WHERE (SELECT COUNT(*) FROM crash_reports WHERE owner_id = @owner) < @quota
            ON CONFLICT DO NOTHING
            """;
        Add(command, "@id", report.Id);
        Add(command, "@owner", report.OwnerId);
        Add(command, "@time", report.ReceivedTime);
        Add(command, "@report", report.Report);
        Add(command, "@quota", quota);
        if (await command.ExecuteNonQueryAsync(cancel) == 1)
        {
            return WriteOutcome.Created;
        }

        // The id decides the answer: stored for the same owner is AlreadyStored, for another owner
        // Conflict, and not stored at all means the quota stopped it. A repeated upload is
        // therefore still acknowledged when the owner is at the quota. The report texts are not
        // compared.
        await using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT owner_id FROM crash_reports WHERE id = @id";
        Add(exists, "@id", report.Id);
        return await exists.ExecuteScalarAsync(cancel) switch
        {
            string owner when owner == report.OwnerId => WriteOutcome.AlreadyStored,
            string => WriteOutcome.Conflict,
            _ => WriteOutcome.StorageFull,
        };
    }

    /// <summary>
    /// The id breaks ties between reports received at the same time, so the order is the same on
    /// every call.
    /// </summary>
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

    /// <summary>
    /// Throws at the call itself, not through the returned task, unless a derived store overrides
    /// it as the SQLite one does.
    /// </summary>
    public virtual Task BackupAsync(string file, CancellationToken cancel = default) =>
        throw new NotSupportedException("a PostgreSQL database is backed up with pg_dump (see docs/deployment.md)");

    /// <summary>
    /// Writers stop first, because they still need the connections and the gate that the second
    /// call releases.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await StopWritersAsync();
        await DisposeConnectionsAsync();
    }

    /// <summary>Releases the connection pool once the writers have stopped.</summary>
    protected abstract ValueTask DisposeConnectionsAsync();

    /// <summary>A connection for query layers of their own (the teacher's dashboard).</summary>
    internal Task<DbConnection> OpenConnectionAsync(CancellationToken cancel) => OpenAsync(cancel);

    /// <summary>Waits (briefly) until what was committed before now may be read in commit order, for query layers of their own.</summary>
    internal Task SettleForQueryAsync(DbConnection connection, CancellationToken cancel) => SettleAsync(connection, cancel);

    /// <summary>The write gate, for query layers of their own that write.</summary>
    internal ValueTask<IDisposable?> EnterWriteGateAsync(CancellationToken cancel) => EnterWriteAsync(cancel);

    /// <summary>
    /// Takes no null: callers pass DBNull.Value for a missing value. Names include the leading @,
    /// as they appear in the SQL.
    /// </summary>
    protected internal static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    /// <summary>Appends " AND column IN (@c0, @c1, ...)" with one parameter per class; nothing when every class is meant.</summary>
    private static void AppendClassFilter(System.Text.StringBuilder sql, DbCommand command, string column, IReadOnlyCollection<string>? classes)
    {
        // Null adds no condition. An empty collection must be handled by the caller beforehand,
        // and the SQL so far must already have a WHERE clause.
        if (classes is null)
        {
            return;
        }

        sql.Append(" AND ").Append(column).Append(" IN (");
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

    private async Task<Account?> QueryAccountAsync(string sql, string key, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        Add(command, "@key", key);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? ReadAccount(reader) : null;
    }

    /// <summary>
    /// Reads by position, so a query that joins other tables must put AccountColumns first.
    /// Position 6, the password hash, is the only one checked for null; a null in another column
    /// makes GetString throw.
    /// </summary>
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
