using System.Data.Common;
using System.Text;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>
/// The dashboard's reading of the store: the roster, and first tries, replays, item analysis and progress derived
/// from the answer table (<see cref="AnswerTable"/>) with SQL that SQLite and PostgreSQL run alike. The first try of a
/// question is the earliest answer (by answer time) of that account for that lab and question; every later one is a
/// replay. A period limits which answers count, never which one is the first try. Every value reaches the database as
/// a parameter.
/// </summary>
internal sealed class DashboardQueries(SqlClassroomStore store)
{
    /// <summary>Length of one slice of the activity picture: a quarter of an hour, so any time zone's days add up exactly.</summary>
    public const long ActivitySlice = 15L * 60 * 1_000_000;

    /// <summary>
    /// Brings the answer table up to date with the documents committed since it last was. Instances sharing a
    /// database take turns. True when the table holds every document committed; false when a transaction running
    /// elsewhere in the database held some back past a short wait (they come at a later call, never skipped).
    /// </summary>
    public async Task<bool> CatchUpAsync(CancellationToken cancel = default)
    {
        long last, settled, newest;
        await using (var probe = await store.OpenConnectionAsync(cancel))
        {
            await store.SettleForQueryAsync(probe, cancel);
            (last, settled, newest) = await ProgressAsync(probe, null, cancel);
        }

        if (last >= settled)
        {
            return last >= newest;
        }

        var postgres = store is PostgresClassroomStore;
        using var gate = await store.EnterWriteGateAsync(cancel);
        await using var connection = await store.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        if (postgres)
        {
            await using var lockCommand = connection.CreateCommand();
            lockCommand.Transaction = transaction;
            lockCommand.CommandText = "SELECT pg_advisory_xact_lock(7402, hashtext(current_schema()))";
            await lockCommand.ExecuteNonQueryAsync(cancel);
        }

        (last, settled, newest) = await ProgressAsync(connection, transaction, cancel);
        if (last < settled)
        {
            foreach (var statement in AnswerTable.CatchUp(postgres ? SqlDialect.Postgres : SqlDialect.Sqlite))
            {
                await using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = statement;
                SqlClassroomStore.Add(command, "@last", last);
                SqlClassroomStore.Add(command, "@upTo", settled);
                await command.ExecuteNonQueryAsync(cancel);
            }

            await transaction.CommitAsync(cancel);
        }

        return Math.Max(last, settled) >= newest;
    }

    /// <summary>Students of the classes (all students when the keys are null), by class then name.</summary>
    public async Task<IReadOnlyList<Account>> RosterAsync(IReadOnlyCollection<string>? classKeys, CancellationToken cancel = default)
    {
        if (classKeys is { Count: 0 })
        {
            return [];
        }

        var roster = await QueryAsync(
            command =>
            {
                var sql = new StringBuilder($"SELECT {SqlClassroomStore.AccountColumns} FROM accounts s WHERE role = @role");
                SqlClassroomStore.Add(command, "@role", Roles.Student);
                AppendClasses(sql, command, classKeys);
                return sql.ToString();
            },
            reader => SqlClassroomStore.ReadAccount(reader),
            cancel);

        return roster
            .OrderBy(a => AnswerFilter.Key(a.ClassName), StringComparer.Ordinal)
            .ThenBy(a => DisplayName(a), StringComparer.OrdinalIgnoreCase)
            .ThenBy(a => a.Email, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Every class name students or teachers carry, each once (the first spelling met), in order.</summary>
    public async Task<IReadOnlyList<string>> AllClassesAsync(CancellationToken cancel = default)
    {
        var names = await QueryAsync(
            _ => "SELECT class_name FROM accounts WHERE class_name <> '' UNION SELECT class_name FROM teacher_classes",
            reader => reader.GetString(0),
            cancel);

        return names.OrderBy(n => n, StringComparer.Ordinal).DistinctBy(AnswerFilter.Key).OrderBy(AnswerFilter.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>The questions recorded in each lab (in the whole school), ordered by lab and then by the time they were first met.</summary>
    public async Task<IReadOnlyList<LabQuestion>> QuestionsAsync(string? lab, CancellationToken cancel = default)
    {
        var questions = await QueryAsync(
            command =>
            {
                var sql = new StringBuilder("SELECT lab, question, MIN(answer_time) AS first_met FROM dashboard_answers");
                if (lab is not null)
                {
                    sql.Append(" WHERE lab = @lab");
                    SqlClassroomStore.Add(command, "@lab", lab);
                }

                sql.Append(" GROUP BY lab, question ORDER BY lab, first_met, question");
                return sql.ToString();
            },
            reader => new LabQuestion(reader.GetString(0), reader.GetString(1)),
            cancel);

        return questions;
    }

    /// <summary>The labs any answer was recorded in, in order.</summary>
    public async Task<IReadOnlyList<string>> LabsAsync(CancellationToken cancel = default)
    {
        var labs = await QueryAsync(
            _ => "SELECT DISTINCT lab FROM dashboard_answers ORDER BY lab",
            reader => reader.GetString(0),
            cancel);

        return labs;
    }

    /// <summary>Per student and lab: questions answered, first tries right, replays, last answer.</summary>
    public async Task<IReadOnlyList<LabNumbers>> LabNumbersAsync(AnswerFilter filter, string? ownerId = null, CancellationToken cancel = default)
    {
        if (filter.ClassKeys is { Count: 0 })
        {
            return [];
        }

        var rows = await QueryAsync(
            command =>
            {
                var sql = new StringBuilder("""
                    SELECT owner_id, lab, SUM(first_try), SUM(CASE WHEN first_try = 1 AND incorrect = '' THEN 1 ELSE 0 END), SUM(1 - first_try), MAX(answer_time)
                    FROM dashboard_answers a
                    """);
                AppendScope(sql, command, filter, ownerId, period: true);
                sql.Append(" GROUP BY owner_id, lab");
                return sql.ToString();
            },
            reader => new LabNumbers(reader.GetString(0), reader.GetString(1), ToInt(reader, 2), ToInt(reader, 3), ToInt(reader, 4), reader.GetInt64(5)),
            cancel);

        return rows;
    }

    /// <summary>The cells of one lab's mastery grid: one per student and question reached.</summary>
    public async Task<IReadOnlyList<GridCell>> GridAsync(AnswerFilter filter, CancellationToken cancel = default)
    {
        if (filter.ClassKeys is { Count: 0 } || filter.Lab is null)
        {
            return [];
        }

        var cells = await QueryAsync(
            command =>
            {
                var sql = new StringBuilder("""
                    SELECT owner_id, question, MAX(CASE WHEN first_try = 1 THEN incorrect END), MIN(answer_time), SUM(1 - first_try)
                    FROM dashboard_answers a
                    """);
                AppendScope(sql, command, filter, null, period: true);
                sql.Append(" GROUP BY owner_id, question");
                return sql.ToString();
            },
            reader => new GridCell(reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.GetInt64(3), ToInt(reader, 4)),
            cancel);

        return cells;
    }

    /// <summary>Every question reached at a first try, hardest first: fewest first tries right, then most students reached.</summary>
    public async Task<IReadOnlyList<ItemAnalysis>> ItemsAsync(AnswerFilter filter, CancellationToken cancel = default)
    {
        if (filter.ClassKeys is { Count: 0 })
        {
            return [];
        }

        var counts = await QueryAsync(
            command =>
            {
                var sql = new StringBuilder("SELECT lab, question, incorrect, COUNT(*), MAX(correct) FROM dashboard_answers a");
                AppendScope(sql, command, filter, null, period: true);
                return sql.Append(" AND first_try = 1 GROUP BY lab, question, incorrect").ToString();
            },
            reader => (Lab: reader.GetString(0), Question: reader.GetString(1), Incorrect: reader.GetString(2), Count: ToInt(reader, 3), Correct: reader.GetString(4)),
            cancel);
        var groups = new Dictionary<(string Lab, string Question), (string Correct, int Right, List<WrongAnswer> Wrong)>();
        foreach (var row in counts)
        {
            var group = groups.TryGetValue((row.Lab, row.Question), out var known) ? known : (row.Correct, 0, []);
            if (row.Incorrect.Length == 0)
            {
                group.Right += row.Count;
            }
            else
            {
                group.Wrong.Add(new WrongAnswer(row.Incorrect, row.Count));
            }

            groups[(row.Lab, row.Question)] = group;
        }

        return groups
            .Select(g => new ItemAnalysis(
                g.Key.Lab,
                g.Key.Question,
                g.Value.Correct,
                g.Value.Right + g.Value.Wrong.Sum(w => w.Count),
                g.Value.Right,
                g.Value.Wrong.OrderByDescending(w => w.Count).ThenBy(w => w.Text, StringComparer.Ordinal).ToList()))
            .OrderBy(i => i.Accuracy)
            .ThenByDescending(i => i.Reached)
            .ThenBy(i => i.Lab, StringComparer.Ordinal)
            .ThenBy(i => i.Question, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The answers in the filter (of one student when <paramref name="ownerId"/> is given), in answer-time order.</summary>
    public async Task<IReadOnlyList<AnswerRow>> AnswersAsync(AnswerFilter filter, string? ownerId = null, CancellationToken cancel = default)
    {
        if (filter.ClassKeys is { Count: 0 })
        {
            return [];
        }

        var rows = await QueryAsync(
            command =>
            {
                // the try number counts every answer of the question, also those before the period.
                var sql = new StringBuilder("""
                    WITH tries AS (
                        SELECT doc_id, owner_id, lab, question, correct, incorrect, answer_time, server_time,
                            ROW_NUMBER() OVER (PARTITION BY owner_id, lab, question ORDER BY answer_time, server_time, doc_id) AS try_number
                        FROM dashboard_answers a
                    """);
                AppendScope(sql, command, filter, ownerId, period: false);
                sql.Append(") SELECT doc_id, owner_id, lab, question, correct, incorrect, answer_time, server_time, try_number FROM tries");
                AppendPeriod(sql, command, filter, "WHERE");
                sql.Append(" ORDER BY answer_time, server_time, doc_id");
                return sql.ToString();
            },
            reader => new AnswerRow(
                reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5),
                reader.GetInt64(6), reader.GetInt64(7), ToInt(reader, 8)),
            cancel);

        return rows;
    }

    /// <summary>First tries and replays per quarter of an hour, oldest first; empty slices are left out.</summary>
    public async Task<IReadOnlyList<ActivityBucket>> ActivityAsync(AnswerFilter filter, CancellationToken cancel = default)
    {
        if (filter.ClassKeys is { Count: 0 })
        {
            return [];
        }

        var buckets = await QueryAsync(
            command =>
            {
                var sql = new StringBuilder("SELECT answer_time / @slice AS slice, SUM(first_try), SUM(1 - first_try) FROM dashboard_answers a");
                SqlClassroomStore.Add(command, "@slice", ActivitySlice);
                AppendScope(sql, command, filter, null, period: true);
                sql.Append(" GROUP BY slice ORDER BY slice");
                return sql.ToString();
            },
            reader => new ActivityBucket(Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) * ActivitySlice, ToInt(reader, 1), ToInt(reader, 2)),
            cancel);

        return buckets;
    }

    /// <summary>Moves a student to another class; false when there is no such student.</summary>
    public async Task<bool> MoveAsync(string ownerId, string className, CancellationToken cancel = default)
    {
        using var gate = await store.EnterWriteGateAsync(cancel);
        await using var connection = await store.OpenConnectionAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "UPDATE accounts SET class_name = @class WHERE id = @id AND role = @role";
        SqlClassroomStore.Add(command, "@class", className);
        SqlClassroomStore.Add(command, "@id", ownerId);
        SqlClassroomStore.Add(command, "@role", Roles.Student);
        return await command.ExecuteNonQueryAsync(cancel) == 1;
    }

    /// <summary>
    /// Removes a student account with everything it sent (answer documents, its key document, crash reports), in one
    /// transaction; returns the number of documents deleted, or null when there is no such student.
    /// </summary>
    public async Task<int?> RemoveAsync(string ownerId, CancellationToken cancel = default)
    {
        using var gate = await store.EnterWriteGateAsync(cancel);
        await using var connection = await store.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        var removed = await ExecuteAsync(connection, transaction, "DELETE FROM accounts WHERE id = @id AND role = @role", ownerId, cancel);
        if (removed != 1)
        {
            await transaction.RollbackAsync(cancel);
            return null;
        }

        var documents = await ExecuteAsync(connection, transaction, "DELETE FROM documents WHERE owner_id = @id", ownerId, cancel);
        await ExecuteAsync(connection, transaction, "DELETE FROM crash_reports WHERE owner_id = @id", ownerId, cancel);
        await ExecuteAsync(connection, transaction, "DELETE FROM account_usage WHERE account_id = @id", ownerId, cancel);
        // in case a document was stored while the table did not follow the documents
        await ExecuteAsync(connection, transaction, "DELETE FROM dashboard_answers WHERE owner_id = @id", ownerId, cancel);
        await transaction.CommitAsync(cancel);
        return documents;
    }

    /// <summary>The name a teacher knows a student by: the account's name, else its e-mail address.</summary>
    public static string DisplayName(Account account) => account.DisplayName.Length > 0 ? account.DisplayName : account.Email;

    /// <summary>
    /// Appends the WHERE clause of a filter: answers of the students of its classes (every student when it names
    /// none), of its lab, of one student when <paramref name="ownerId"/> is given, and of its period when asked.
    /// </summary>
    private static void AppendScope(StringBuilder sql, DbCommand command, AnswerFilter filter, string? ownerId, bool period)
    {
        sql.Append(" WHERE a.owner_id IN (SELECT s.id FROM accounts s WHERE s.role = @role");
        SqlClassroomStore.Add(command, "@role", Roles.Student);
        AppendClasses(sql, command, filter.ClassKeys);
        sql.Append(')');
        if (filter.Lab is not null)
        {
            sql.Append(" AND a.lab = @lab");
            SqlClassroomStore.Add(command, "@lab", filter.Lab);
        }

        if (ownerId is not null)
        {
            sql.Append(" AND a.owner_id = @owner");
            SqlClassroomStore.Add(command, "@owner", ownerId);
        }

        if (period)
        {
            AppendPeriod(sql, command, filter, "AND");
        }
    }

    private static void AppendClasses(StringBuilder sql, DbCommand command, IReadOnlyCollection<string>? classKeys)
    {
        if (classKeys is null)
        {
            return;
        }

        sql.Append(" AND LOWER(s.class_name) IN (");
        var i = 0;
        foreach (var key in classKeys)
        {
            var parameter = $"@class{i}";
            sql.Append(i == 0 ? parameter : ", " + parameter);
            SqlClassroomStore.Add(command, parameter, key);
            i++;
        }

        sql.Append(')');
    }

    private static void AppendPeriod(StringBuilder sql, DbCommand command, AnswerFilter filter, string join)
    {
        if (filter.From is { } from)
        {
            sql.Append($" {join} answer_time >= @from");
            SqlClassroomStore.Add(command, "@from", from);
            join = "AND";
        }

        if (filter.To is { } to)
        {
            sql.Append($" {join} answer_time < @to");
            SqlClassroomStore.Add(command, "@to", to);
        }
    }

    /// <summary>Runs one query on a connection of its own: <paramref name="build"/> adds the parameters and gives the text.</summary>
    private async Task<List<T>> QueryAsync<T>(Func<DbCommand, string> build, Func<DbDataReader, T> read, CancellationToken cancel)
    {
        await using var connection = await store.OpenConnectionAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = build(command);
        var rows = new List<T>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            rows.Add(read(reader));
        }

        return rows;
    }

    private async Task<(long Last, long Settled, long Newest)> ProgressAsync(DbConnection connection, DbTransaction? transaction, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = AnswerTable.Progress(store is PostgresClassroomStore ? SqlDialect.Postgres : SqlDialect.Sqlite);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        await reader.ReadAsync(cancel);
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2));
    }

    private static int ToInt(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? 0 : Convert.ToInt32(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);

    private static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancel, string? ownerId = null)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        if (ownerId is not null)
        {
            SqlClassroomStore.Add(command, "@id", ownerId);
            if (sql.Contains("@role", StringComparison.Ordinal))
            {
                SqlClassroomStore.Add(command, "@role", Roles.Student);
            }
        }

        return await command.ExecuteNonQueryAsync(cancel);
    }

    private static Task<int> ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, string ownerId, CancellationToken cancel) =>
        ExecuteAsync(connection, transaction, sql, cancel, ownerId);
}
