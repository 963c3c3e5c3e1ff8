using Wondertrail.Classroom.Dashboard;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests.Dashboard;

/// <summary>
/// Holds a transaction open on PostgreSQL, which holds back every reader of the cluster that waits for older writers:
/// so it runs alone, after the tests that run side by side.
/// </summary>
[Collection(Name)]
public sealed class DashboardCommitOrderTests
{
    public const string Name = "dashboard commit order, alone";

    [Theory]
    [PostgresData]
    public async Task CatchUp_MissesNoAnswerWhoseTransactionBeganEarlierAndCommitsLater(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var f = await ClassFixture.SeedAsync(server);
        var queries = new DashboardQueries((SqlClassroomStore)server.Store);

        // a writer that began before the next answer and commits after the dashboard has read
        await using var slow = new Npgsql.NpgsqlConnection(server.PostgresConnectionString);
        await slow.OpenAsync();
        await using var transaction = await slow.BeginTransactionAsync();
        await using (var insert = slow.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = """
                INSERT INTO documents (seq, collection, doc_id, owner_id, class_name, sender_student_id, server_time, fields)
                VALUES (pg_current_xact_id()::text::bigint * 1048576, 'user', 'slow-writer-answer-1', @owner, '5B', 'S3', 1, @fields)
                """;
            insert.Parameters.AddWithValue("owner", f.Cy);
            insert.Parameters.AddWithValue("fields", System.Text.Json.JsonSerializer.Serialize(Documents.Answer(ClassFixture.Sky), ClassroomJson.Options));
            await insert.ExecuteNonQueryAsync();
        }

        await ClassFixture.AnswerAsync(server, "ada@school.test", ClassFixture.Sky, string.Empty, f.Lesson.AddDays(3));
        Assert.False(await queries.CatchUpAsync(), "the table cannot be complete while an older writer runs");
        await transaction.CommitAsync();
        await ClassFixture.CatchUpAllAsync(queries);

        var cy = Assert.Single(await queries.LabNumbersAsync(new AnswerFilter(null, null, null, null), f.Cy));
        Assert.Equal(1, cy.Answered);
    }
}

[CollectionDefinition(DashboardCommitOrderTests.Name, DisableParallelization = true)]
public sealed class DashboardCommitOrderCollection
{
}
