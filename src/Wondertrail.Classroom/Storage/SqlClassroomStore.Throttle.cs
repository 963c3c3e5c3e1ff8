/*
 * Counts failed sign-ins in two tables: one row per e-mail and address pair, kept until an expiry
 * the caller sets, and one row per address, holding the count of a single minute.
 * RecordSignInFailureAsync raises both and sweeps lapsed rows in one transaction; the two lookups
 * read them back, and the clearing methods delete pairs only. Reads check expiry or minute
 * themselves, so a lapsed row that has not been swept yet does not count. The clock values come
 * from the caller and must share one unit, and whether a sign-in is refused is not decided here.
 */
using System.Globalization;
using System.Text;

namespace Wondertrail.Classroom.Storage;

/// <summary>The sign-in throttle's counts, kept in the database so every instance sees the same.</summary>
internal abstract partial class SqlClassroomStore
{
    /// <summary>Lapsed counts removed per failed try: more than a try adds, so the tables never outgrow the live counts.</summary>
    private const int SweepPerTry = 4;

    /// <summary>
    /// A pair that was never recorded and one that has lapsed both give (0, 0). Expiry is
    /// exclusive: a row with expires equal to now no longer counts, which matches the restart in
    /// RecordSignInFailureAsync and its sweep.
    /// </summary>
    public async Task<(int Failures, long LastFailure)> SignInPairAsync(string email, string address, long now, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT failures, last_failure FROM signin_pairs WHERE email = @email AND address = @address AND expires > @now";
        Add(command, "@email", email);
        Add(command, "@address", address);
        Add(command, "@now", now);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? (reader.GetInt32(0), reader.GetInt64(1)) : (0, 0);
    }

    /// <summary>
    /// The row holds one minute only, so asking for another minute than the one last recorded finds
    /// nothing. ExecuteScalarAsync then returns null, which becomes 0; Convert takes whichever
    /// integer type the provider hands back.
    /// </summary>
    public async Task<int> SignInAddressFailuresAsync(string address, long minute, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT failures FROM signin_addresses WHERE address = @address AND minute = @minute";
        Add(command, "@address", address);
        Add(command, "@minute", minute);
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancel) ?? 0, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes the write gate before it opens a connection; disposal runs in reverse, so the
    /// connection is closed before the next writer is let in.
    /// </summary>
    public async Task RecordSignInFailureAsync(string email, string address, long now, long minute, long pairExpires, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        // Both counts and the sweep commit together: an exception or cancellation before the
        // commit leaves neither count raised.
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        // The upsert counts in the database, so no separate read can go stale between two tries.
        // With a stored row of 3 failures and expires 500, a failure at now 499 makes it 4, and
        // one at 500 starts again at 1. Either way the expiry moves to the new value.
        await using (var pair = Command(connection, transaction, """
            INSERT INTO signin_pairs (email, address, failures, last_failure, expires) VALUES (@email, @address, 1, @now, @expires)
            ON CONFLICT (email, address) DO UPDATE SET
                failures = CASE WHEN signin_pairs.expires > @now THEN signin_pairs.failures + 1 ELSE 1 END,
                last_failure = @now, expires = @expires
            """))
        {
            Add(pair, "@email", email);
            Add(pair, "@address", address);
            Add(pair, "@now", now);
            Add(pair, "@expires", pairExpires);
            await pair.ExecuteNonQueryAsync(cancel);
        }

        // One row per address is reused from minute to minute: 7 failures stored for minute 100
        // become 8 on another failure in that minute, and 1 on the first failure in minute 101.
        await using (var from = Command(connection, transaction, """
            INSERT INTO signin_addresses (address, minute, failures, expires) VALUES (@address, @minute, 1, @expires)
            ON CONFLICT (address) DO UPDATE SET
                failures = CASE WHEN signin_addresses.minute = @minute THEN signin_addresses.failures + 1 ELSE 1 END,
                minute = @minute, expires = @expires
            """))
        {
            Add(from, "@address", address);
            Add(from, "@minute", minute);
            // Expiry is compared with now, so now has to be in microseconds. Minute 100 gives 102
            // * 60,000,000 = 6,120,000,000, the start of minute 102: the row outlasts its own
            // minute by one whole minute before the sweep may take it.
            Add(from, "@expires", (minute + 2) * 60_000_000);
            await from.ExecuteNonQueryAsync(cancel);
        }

        // lapsed counts go a few at a time, oldest first, through the index on their expiry.
        foreach (var sweep in new[]
        {
            "DELETE FROM signin_pairs WHERE (email, address) IN (SELECT email, address FROM signin_pairs WHERE expires <= @now ORDER BY expires LIMIT @n)",
            "DELETE FROM signin_addresses WHERE address IN (SELECT address FROM signin_addresses WHERE expires <= @now ORDER BY expires LIMIT @n)",
        })
        {
            await using var delete = Command(connection, transaction, sweep);
            Add(delete, "@now", now);
            // The limit applies to each table separately, so one failure removes up to 8 rows
            // while adding at most 2.
            Add(delete, "@n", SweepPerTry);
            await delete.ExecuteNonQueryAsync(cancel);
        }

        await transaction.CommitAsync(cancel);
    }

    /// <summary>
    /// Leaves the address's count for the minute alone, so failures against other accounts from
    /// there still count. A pair that is not stored is no error.
    /// </summary>
    public async Task ClearSignInPairAsync(string email, string address, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM signin_pairs WHERE email = @email AND address = @address";
        Add(command, "@email", email);
        Add(command, "@address", address);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Forgets the e-mail's failures from every address and returns how many pairs were deleted,
    /// lapsed ones included; 0 means none were stored.
    /// </summary>
    public async Task<int> ClearSignInFailuresAsync(string email, CancellationToken cancel = default)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM signin_pairs WHERE email = @email";
        Add(command, "@email", email);
        return await command.ExecuteNonQueryAsync(cancel);
    }

    public async Task<IReadOnlyList<SignInFailures>> ListSignInFailuresAsync(IReadOnlyCollection<string>? classes, int minFailures, long now, CancellationToken cancel = default)
    {
        // Null means every class, an empty collection means none. The empty case has to return
        // here, because AppendClassFilter would otherwise write "IN ()", which PostgreSQL rejects.
        if (classes is { Count: 0 })
        {
            return [];
        }

        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        // The inner join drops pairs whose e-mail belongs to no account. The WHERE clause must
        // stay last in this text, since the class filter is appended as a further AND.
        var sql = new StringBuilder("""
            SELECT a.id, a.email, p.address, p.failures, p.last_failure FROM signin_pairs p JOIN accounts a ON a.email = p.email
            WHERE p.expires > @now AND p.failures >= @min
            """);
        Add(command, "@now", now);
        Add(command, "@min", minFailures);
        AppendClassFilter(sql, command, "a.class_name", classes);

        sql.Append(" ORDER BY a.email, p.address");
        command.CommandText = sql.ToString();
        var rows = new List<SignInFailures>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            rows.Add(new SignInFailures(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3), reader.GetInt64(4)));
        }

        return rows;
    }

    /// <summary>
    /// Counts stored rows, including lapsed ones the sweep has not reached, so it shows table size
    /// and not live failures.
    /// </summary>
    public async Task<long> SignInRowsAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT (SELECT COUNT(*) FROM signin_pairs) + (SELECT COUNT(*) FROM signin_addresses)";
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
    }
}
