namespace Wondertrail.Classroom.Dashboard;

/// <summary>
/// The table the dashboard reads: one row per answer document with the fields it needs as columns, kept in step with
/// the documents by the database itself (triggers), so that writers need not know it exists and every instance of a
/// server sharing one database sees the same rows. Only the statements that create it differ between SQLite and
/// PostgreSQL; every query over it is the same text on both.
/// </summary>
/// <remarks>
/// The answer time is the time the child answered when the game sent it (<c>answeredAt</c>), else the arrival
/// time. A device clock ahead of the server cannot put an answer in the future: the answer time is never later than
/// the arrival.
/// </remarks>
internal static class AnswerTable
{
    private const string Table = """
        CREATE TABLE IF NOT EXISTS answers (
            doc_id TEXT PRIMARY KEY,
            owner_id TEXT NOT NULL,
            lab TEXT NOT NULL,
            question TEXT NOT NULL,
            correct TEXT NOT NULL,
            incorrect TEXT NOT NULL,
            answer_time BIGINT NOT NULL,
            server_time BIGINT NOT NULL)
        """;

    private const string ByOwner = "CREATE INDEX IF NOT EXISTS answers_by_owner ON answers (owner_id, lab, question, answer_time, doc_id)";

    private const string ByQuestion = "CREATE INDEX IF NOT EXISTS answers_by_question ON answers (lab, question)";

    /// <summary>The statements that make the table on SQLite; safe to run at every start.</summary>
    public static IReadOnlyList<string> Sqlite { get; } =
    [
        Table,
        ByOwner,
        ByQuestion,
        $"""
        CREATE TRIGGER IF NOT EXISTS answers_added AFTER INSERT ON documents
        WHEN new.collection = 'user' AND new.doc_id <> 'id'
        BEGIN
            INSERT OR REPLACE INTO answers (doc_id, owner_id, lab, question, correct, incorrect, answer_time, server_time)
            VALUES ({SqliteColumns("new")});
        END
        """,
        """
        CREATE TRIGGER IF NOT EXISTS answers_removed AFTER DELETE ON documents
        WHEN old.collection = 'user'
        BEGIN
            DELETE FROM answers WHERE doc_id = old.doc_id;
        END
        """,
        $"""
        CREATE TRIGGER IF NOT EXISTS answers_changed AFTER UPDATE ON documents
        WHEN new.collection = 'user' AND new.doc_id <> 'id'
        BEGIN
            INSERT OR REPLACE INTO answers (doc_id, owner_id, lab, question, correct, incorrect, answer_time, server_time)
            VALUES ({SqliteColumns("new")});
        END
        """,
        // documents stored before the table existed
        $"""
        INSERT INTO answers (doc_id, owner_id, lab, question, correct, incorrect, answer_time, server_time)
        SELECT {SqliteColumns("d")} FROM documents d
        WHERE d.collection = 'user' AND d.doc_id <> 'id' AND NOT EXISTS (SELECT 1 FROM answers a WHERE a.doc_id = d.doc_id)
        """,
    ];

    /// <summary>The statements that make the table on PostgreSQL; run under one lock so instances starting together agree.</summary>
    public static IReadOnlyList<string> Postgres { get; } =
    [
        Table,
        ByOwner,
        ByQuestion,
        $"""
        CREATE OR REPLACE FUNCTION answers_follow_documents() RETURNS trigger LANGUAGE plpgsql AS $body$
        BEGIN
            IF TG_OP <> 'INSERT' AND OLD.collection = 'user' THEN
                DELETE FROM answers WHERE doc_id = OLD.doc_id;
            END IF;
            IF TG_OP <> 'DELETE' AND NEW.collection = 'user' AND NEW.doc_id <> 'id' THEN
                INSERT INTO answers (doc_id, owner_id, lab, question, correct, incorrect, answer_time, server_time)
                VALUES ({PostgresColumns("NEW")})
                ON CONFLICT (doc_id) DO NOTHING;
            END IF;
            RETURN NULL;
        END
        $body$
        """,
        """
        CREATE OR REPLACE TRIGGER answers_follow_documents AFTER INSERT OR UPDATE OR DELETE ON documents
        FOR EACH ROW EXECUTE FUNCTION answers_follow_documents()
        """,
        $"""
        INSERT INTO answers (doc_id, owner_id, lab, question, correct, incorrect, answer_time, server_time)
        SELECT {PostgresColumns("d")} FROM documents d
        WHERE d.collection = 'user' AND d.doc_id <> 'id' AND NOT EXISTS (SELECT 1 FROM answers a WHERE a.doc_id = d.doc_id)
        """,
    ];

    private static string SqliteColumns(string row) => $"""
        {row}.doc_id, {row}.owner_id,
        COALESCE(json_extract({row}.fields, '$.lab'), ''),
        COALESCE(json_extract({row}.fields, '$.Question1'), ''),
        COALESCE(json_extract({row}.fields, '$.Correct1'), ''),
        COALESCE(json_extract({row}.fields, '$.Incorrect1'), ''),
        MIN({row}.server_time, COALESCE(CAST((julianday(json_extract({row}.fields, '$.answeredAt.value')) - 2440587.5) * 86400000000 AS INTEGER), {row}.server_time)),
        {row}.server_time
        """;

    private static string PostgresColumns(string row) => $"""
        {row}.doc_id, {row}.owner_id,
        COALESCE({row}.fields::jsonb ->> 'lab', ''),
        COALESCE({row}.fields::jsonb ->> 'Question1', ''),
        COALESCE({row}.fields::jsonb ->> 'Correct1', ''),
        COALESCE({row}.fields::jsonb ->> 'Incorrect1', ''),
        LEAST({row}.server_time, COALESCE(CAST(EXTRACT(EPOCH FROM CAST({row}.fields::jsonb -> 'answeredAt' ->> 'value' AS timestamptz)) * 1000000 AS BIGINT), {row}.server_time)),
        {row}.server_time
        """;
}
