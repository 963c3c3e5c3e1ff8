using Wondertrail.Classroom.Storage;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>
/// The table the dashboard reads: one row per answer document with the fields it needs as columns and whether it is
/// the first try of its question (the earliest answer, by answer time, of that account for that lab and question).
/// The dashboard brings it up to date before it reads (<see cref="CatchUp"/>): it takes in the documents committed
/// since the last time, in commit order, and marks the first tries of the questions they belong to, so an answer that
/// arrives late but was answered earlier takes the first try over. Writers of documents never wait for it.
/// </summary>
/// <remarks>
/// The answer time is the time the child answered when the game sent it (<c>answeredAt</c>), else the arrival
/// time. A device clock ahead of the server cannot put an answer in the future: the answer time is never later than
/// the arrival.
/// </remarks>
internal static class AnswerTable
{
    private const string Columns = "doc_id, owner_id, lab, question, correct, incorrect, answer_time, server_time, seq";

    /// <summary>The schema step that makes the table and its place in the commit order of documents.</summary>
    public static Migration Step(int version) => new(version, "dashboard answer table",
    [
        """
        CREATE TABLE dashboard_answers (
            doc_id TEXT PRIMARY KEY,
            owner_id TEXT NOT NULL,
            lab TEXT NOT NULL,
            question TEXT NOT NULL,
            correct TEXT NOT NULL,
            incorrect TEXT NOT NULL,
            answer_time BIGINT NOT NULL,
            server_time BIGINT NOT NULL,
            seq BIGINT NOT NULL,
            first_try INTEGER NULL)
        """,
        "CREATE INDEX dashboard_answers_by_owner ON dashboard_answers (owner_id, lab, question, answer_time, server_time, doc_id)",
        "CREATE INDEX dashboard_answers_by_question ON dashboard_answers (lab, question, answer_time)",
        "CREATE INDEX dashboard_answers_by_seq ON dashboard_answers (seq)",
        "CREATE TABLE dashboard_progress (id INTEGER PRIMARY KEY, last_seq BIGINT NOT NULL)",
        // below every document's place, also the places below zero that older documents may hold
        "INSERT INTO dashboard_progress (id, last_seq) SELECT 1, COALESCE(MIN(seq), 1) - 1 FROM documents",
    ]);

    /// <summary>
    /// Where the table stands, the place of the newest answer document it may take in, and of the newest of all. On
    /// PostgreSQL the second is the
    /// newest of those whose writing transaction is older than every one still running: a document's place follows
    /// from when its transaction began, so one that commits later may still take a place below the newest seen.
    /// </summary>
    public static string Progress(SqlDialect dialect) => dialect == SqlDialect.Sqlite
        ? """
          SELECT (SELECT last_seq FROM dashboard_progress WHERE id = 1),
                 (SELECT COALESCE(MAX(seq), 0) FROM documents WHERE collection = 'user'),
                 (SELECT COALESCE(MAX(seq), 0) FROM documents WHERE collection = 'user')
          """
        : """
          SELECT (SELECT last_seq FROM dashboard_progress WHERE id = 1),
                 LEAST((SELECT COALESCE(MAX(seq), 0) FROM documents WHERE collection = 'user'),
                       pg_snapshot_xmin(pg_current_snapshot())::text::bigint * 1048576 - 1),
                 (SELECT COALESCE(MAX(seq), 0) FROM documents WHERE collection = 'user')
          """;

    /// <summary>
    /// Takes in the answer documents with @last &lt; seq &lt;= @upTo, marks the first tries of their questions, and
    /// records @upTo. Run in one transaction that holds the dashboard's lock.
    /// </summary>
    public static string[] CatchUp(SqlDialect dialect) =>
    [
        $"""
        INSERT INTO dashboard_answers ({Columns})
        SELECT {(dialect == SqlDialect.Sqlite ? SqliteColumns : PostgresColumns)} FROM documents d
        WHERE d.collection = 'user' AND d.doc_id <> 'id' AND d.seq > @last AND d.seq <= @upTo
        ON CONFLICT (doc_id) DO NOTHING
        """,
        """
        UPDATE dashboard_answers SET first_try = CASE WHEN doc_id = (
            SELECT f.doc_id FROM dashboard_answers f
            WHERE f.owner_id = dashboard_answers.owner_id AND f.lab = dashboard_answers.lab AND f.question = dashboard_answers.question
            ORDER BY f.answer_time, f.server_time, f.doc_id LIMIT 1) THEN 1 ELSE 0 END
        WHERE (owner_id, lab, question) IN (SELECT n.owner_id, n.lab, n.question FROM dashboard_answers n WHERE n.seq > @last)
        """,
        "UPDATE dashboard_progress SET last_seq = @upTo WHERE id = 1",
    ];

    private static string SqliteText(string field) => $"COALESCE(json_extract(d.fields, '$.{field}'), '')";

    private static string PostgresText(string field) => $"COALESCE(d.fields::jsonb ->> '{field}', '')";

    private static string SqliteColumns => $"""
        d.doc_id, d.owner_id, {SqliteText("lab")}, {SqliteText("Question1")}, {SqliteText("Correct1")}, {SqliteText("Incorrect1")},
        MIN(d.server_time, COALESCE(CAST((julianday(json_extract(d.fields, '$.answeredAt.value')) - 2440587.5) * 86400000000 AS INTEGER), d.server_time)),
        d.server_time, d.seq
        """;

    private static string PostgresColumns => $"""
        d.doc_id, d.owner_id, {PostgresText("lab")}, {PostgresText("Question1")}, {PostgresText("Correct1")}, {PostgresText("Incorrect1")},
        LEAST(d.server_time, COALESCE(CAST(EXTRACT(EPOCH FROM CAST(d.fields::jsonb -> 'answeredAt' ->> 'value' AS timestamptz)) * 1000000 AS BIGINT), d.server_time)),
        d.server_time, d.seq
        """;
}
