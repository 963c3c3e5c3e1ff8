using Wondertrail.Classroom.Storage;

namespace Wondertrail.Classroom.Dashboard;

/// <summary>
/// The table the dashboard reads: one row per answer document with the fields it needs as columns and whether it is
/// the first try of its question (the earliest answer of that account for that lab and question), kept in step with
/// the documents by the database itself (triggers), so that writers need not know it exists and every instance of a
/// server sharing one database sees the same rows. An answer that arrives late but was answered earlier takes the
/// first try over from the one stored before it. Only the statements that create it differ between SQLite and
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
        CREATE TABLE dashboard_answers (
            doc_id TEXT PRIMARY KEY,
            owner_id TEXT NOT NULL,
            lab TEXT NOT NULL,
            question TEXT NOT NULL,
            correct TEXT NOT NULL,
            incorrect TEXT NOT NULL,
            answer_time BIGINT NOT NULL,
            server_time BIGINT NOT NULL,
            first_try INTEGER NULL)
        """;

    private const string ByOwner = "CREATE INDEX dashboard_answers_by_owner ON dashboard_answers (owner_id, lab, question, answer_time, server_time, doc_id)";

    private const string ByQuestion = "CREATE INDEX dashboard_answers_by_question ON dashboard_answers (lab, question, answer_time)";

    private const string Columns = "doc_id, owner_id, lab, question, correct, incorrect, answer_time, server_time";

    /// <summary>
    /// Marks a newly stored answer (document id <paramref name="doc"/>): a first try unless the same student has an
    /// earlier answer to the question; and when it is, the answer that was the first try until now no longer is. Both
    /// steps read the index from the new answer's place on, so a long run of replays costs nothing more.
    /// </summary>
    private static string MarkNew(string doc, string owner, string lab, string question) => $"""
        UPDATE dashboard_answers SET first_try = CASE WHEN EXISTS (
            SELECT 1 FROM dashboard_answers f
            WHERE f.owner_id = dashboard_answers.owner_id AND f.lab = dashboard_answers.lab AND f.question = dashboard_answers.question
            AND (f.answer_time, f.server_time, f.doc_id) < (dashboard_answers.answer_time, dashboard_answers.server_time, dashboard_answers.doc_id))
            THEN 0 ELSE 1 END
        WHERE doc_id = {doc};
        UPDATE dashboard_answers SET first_try = 0
        WHERE owner_id = {owner} AND lab = {lab} AND question = {question} AND first_try = 1
        AND (answer_time, server_time, doc_id) > (SELECT m.answer_time, m.server_time, m.doc_id FROM dashboard_answers m WHERE m.doc_id = {doc})
        """;

    /// <summary>After an answer is deleted, the earliest one left becomes the first try if the question has none.</summary>
    private static string MarkAfterDelete(string owner, string lab, string question) => $"""
        UPDATE dashboard_answers SET first_try = 1
        WHERE doc_id = (
            SELECT f.doc_id FROM dashboard_answers f WHERE f.owner_id = {owner} AND f.lab = {lab} AND f.question = {question}
            ORDER BY f.answer_time, f.server_time, f.doc_id LIMIT 1)
        AND NOT EXISTS (SELECT 1 FROM dashboard_answers g WHERE g.owner_id = {owner} AND g.lab = {lab} AND g.question = {question} AND g.first_try = 1)
        """;

    /// <summary>Marks the first try of every question of the groups the query names (rows taken in at start).</summary>
    private static string MarkFirstTries(string groups) => $"""
        UPDATE dashboard_answers SET first_try = CASE WHEN doc_id = (
            SELECT f.doc_id FROM dashboard_answers f
            WHERE f.owner_id = dashboard_answers.owner_id AND f.lab = dashboard_answers.lab AND f.question = dashboard_answers.question
            ORDER BY f.answer_time, f.server_time, f.doc_id LIMIT 1) THEN 1 ELSE 0 END
        WHERE (owner_id, lab, question) IN ({groups})
        """;

    /// <summary>The schema step that makes the table, its triggers, and its rows for the documents already stored.</summary>
    public static Migration Step(int version) => new(version, "dashboard answer table", [.. Sqlite, .. Backfill(SqlDialect.Sqlite)], [.. Postgres, .. Backfill(SqlDialect.Postgres)]);

    /// <summary>Takes in the documents stored while the table did not follow them, and marks their first tries.</summary>
    public static string[] Backfill(SqlDialect dialect) =>
    [
        $"""
        INSERT INTO dashboard_answers ({Columns})
        SELECT {(dialect == SqlDialect.Sqlite ? SqliteColumns("d") : PostgresColumns("d"))} FROM documents d
        WHERE d.collection = 'user' AND d.doc_id <> 'id' AND NOT EXISTS (SELECT 1 FROM dashboard_answers a WHERE a.doc_id = d.doc_id)
        """,
        MarkFirstTries("SELECT owner_id, lab, question FROM dashboard_answers WHERE first_try IS NULL"),
    ];

    private static string[] Sqlite =>
    [
        Table,
        ByOwner,
        ByQuestion,
        $"""
        CREATE TRIGGER dashboard_answer_added AFTER INSERT ON documents
        WHEN new.collection = 'user' AND new.doc_id <> 'id'
        BEGIN
            INSERT OR REPLACE INTO dashboard_answers ({Columns}) VALUES ({SqliteColumns("new")});
            {MarkNew("new.doc_id", "new.owner_id", SqliteText("new", "lab"), SqliteText("new", "Question1"))};
        END
        """,
        $"""
        CREATE TRIGGER dashboard_answer_removed AFTER DELETE ON documents
        WHEN old.collection = 'user'
        BEGIN
            DELETE FROM dashboard_answers WHERE doc_id = old.doc_id;
            {MarkAfterDelete("old.owner_id", SqliteText("old", "lab"), SqliteText("old", "Question1"))};
        END
        """,
    ];

    private static string[] Postgres =>
    [
        Table,
        ByOwner,
        ByQuestion,
        $"""
        CREATE OR REPLACE FUNCTION dashboard_answers_follow() RETURNS trigger LANGUAGE plpgsql AS $body$
        DECLARE
            answer_lab TEXT;
            answer_question TEXT;
        BEGIN
            IF TG_OP = 'DELETE' THEN
                IF OLD.collection = 'user' THEN
                    DELETE FROM dashboard_answers WHERE doc_id = OLD.doc_id;
                    answer_lab := {PostgresText("OLD", "lab")};
                    answer_question := {PostgresText("OLD", "Question1")};
                    {MarkAfterDelete("OLD.owner_id", "answer_lab", "answer_question")};
                END IF;
            ELSIF NEW.collection = 'user' AND NEW.doc_id <> 'id' THEN
                INSERT INTO dashboard_answers ({Columns}) VALUES ({PostgresColumns("NEW")})
                ON CONFLICT (doc_id) DO NOTHING;
                answer_lab := {PostgresText("NEW", "lab")};
                answer_question := {PostgresText("NEW", "Question1")};
                {MarkNew("NEW.doc_id", "NEW.owner_id", "answer_lab", "answer_question")};
            END IF;
            RETURN NULL;
        END
        $body$
        """,
        """
        CREATE OR REPLACE TRIGGER dashboard_answers_follow AFTER INSERT OR DELETE ON documents
        FOR EACH ROW EXECUTE FUNCTION dashboard_answers_follow()
        """,
    ];

    private static string SqliteText(string row, string field) => $"COALESCE(json_extract({row}.fields, '$.{field}'), '')";

    private static string PostgresText(string row, string field) => $"COALESCE({row}.fields::jsonb ->> '{field}', '')";

    private static string SqliteColumns(string row) => $"""
        {row}.doc_id, {row}.owner_id,
        {SqliteText(row, "lab")}, {SqliteText(row, "Question1")}, {SqliteText(row, "Correct1")}, {SqliteText(row, "Incorrect1")},
        MIN({row}.server_time, COALESCE(CAST((julianday(json_extract({row}.fields, '$.answeredAt.value')) - 2440587.5) * 86400000000 AS INTEGER), {row}.server_time)),
        {row}.server_time
        """;

    private static string PostgresColumns(string row) => $"""
        {row}.doc_id, {row}.owner_id,
        {PostgresText(row, "lab")}, {PostgresText(row, "Question1")}, {PostgresText(row, "Correct1")}, {PostgresText(row, "Incorrect1")},
        LEAST({row}.server_time, COALESCE(CAST(EXTRACT(EPOCH FROM CAST({row}.fields::jsonb -> 'answeredAt' ->> 'value' AS timestamptz)) * 1000000 AS BIGINT), {row}.server_time)),
        {row}.server_time
        """;
}
