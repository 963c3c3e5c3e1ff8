namespace Wondertrail.Classroom.Storage;

/// <summary>An account of the classroom server.</summary>
/// <param name="Id">Stable identifier (32 hex digits), the user id the game stores.</param>
/// <param name="Email">Normalised e-mail address (trimmed, lower case).</param>
/// <param name="DisplayName">Name shown to teachers; may be empty.</param>
/// <param name="Role">"student", "teacher" or "admin".</param>
/// <param name="ClassName">The class a student belongs to; empty for others.</param>
/// <param name="StudentId">The school's id for the student, from the class list; may be empty.</param>
/// <param name="PasswordHash">Salted slow hash, or null for an account that signs in another way.</param>
/// <param name="SecurityStamp">Changes when the password changes, which revokes every earlier token.</param>
internal sealed record Account(
    string Id,
    string Email,
    string DisplayName,
    string Role,
    string ClassName,
    string StudentId,
    string? PasswordHash,
    string SecurityStamp);

/// <summary>A document as stored.</summary>
/// <param name="Collection">Collection name.</param>
/// <param name="Id">Identifier within the collection.</param>
/// <param name="OwnerId">Account that wrote it.</param>
/// <param name="ClassName">The writer's class at the time.</param>
/// <param name="ServerTime">Arrival time, microseconds since the Unix epoch.</param>
/// <param name="FieldsJson">The fields as a JSON object, with the server timestamp resolved.</param>
/// <param name="Seq">Its place in the order of commits; readers page by it.</param>
/// <param name="SenderStudentId">The school id of the account that wrote it, at the time (the fields carry the id the student typed).</param>
internal sealed record StoredDocument(
    string Collection, string Id, string OwnerId, string ClassName, long ServerTime, string FieldsJson, long Seq = 0, string SenderStudentId = "");

/// <summary>A document write as a signed-in account asks for it; the store checks the account inside the write.</summary>
/// <param name="Collection">Collection name.</param>
/// <param name="Id">Identifier within the collection.</param>
/// <param name="OwnerId">The account named by the token.</param>
/// <param name="SecurityStamp">The stamp the token carries: the write is refused when the account's stamp has changed since.</param>
/// <param name="ServerTime">Arrival time, microseconds since the Unix epoch.</param>
/// <param name="FieldsJson">The fields as a JSON object.</param>
/// <param name="Replace">True to replace whatever is at the path (the key document); false to add once.</param>
/// <param name="Quotas">The limits of the writing account.</param>
internal sealed record DocumentWrite(
    string Collection, string Id, string OwnerId, string SecurityStamp, long ServerTime, string FieldsJson, bool Replace, WriteQuotas Quotas)
{
    /// <summary>What the write adds to the account's stored volume.</summary>
    public long Size { get; } = System.Text.Encoding.UTF8.GetByteCount(FieldsJson);
}

/// <summary>What one account may write.</summary>
/// <param name="WritesPerMinute">Document writes per minute of the clock.</param>
/// <param name="StoredBytes">Bytes of answer documents stored in all.</param>
/// <param name="CrashReports">Crash reports stored in all.</param>
internal sealed record WriteQuotas(int WritesPerMinute, long StoredBytes, int CrashReports)
{
    /// <summary>
    /// Far above a real lab: a child answers a question every few seconds at most and an answer takes under 1 KB,
    /// so a busy school year is some thousands of answers, a few MB. An outbox emptying a day's backlog stays within
    /// the rate too, and a refused write is retried, not lost.
    /// </summary>
    public static WriteQuotas Default { get; } = new(120, 25 * 1024 * 1024, 200);
}

/// <summary>What a write did.</summary>
internal enum WriteOutcome
{
    /// <summary>The document was stored (added, or replaced at its path).</summary>
    Created,

    /// <summary>The same writer had already stored a document under that identifier; nothing changed.</summary>
    AlreadyStored,

    /// <summary>Another writer holds that identifier.</summary>
    Conflict,

    /// <summary>The account is gone or its password changed after the token was issued.</summary>
    Unauthenticated,

    /// <summary>The account wrote its quota of documents this minute.</summary>
    RateLimited,

    /// <summary>The account's stored volume would pass its quota.</summary>
    StorageFull,
}

/// <summary>The result of a write.</summary>
/// <param name="Outcome">What happened.</param>
/// <param name="ServerTime">The stored document's arrival time (the first arrival for a repeat).</param>
internal readonly record struct WriteResult(WriteOutcome Outcome, long ServerTime = 0);

/// <summary>A sign-in that failed repeatedly from one address, as a teacher sees it.</summary>
/// <param name="AccountId">The account tried.</param>
/// <param name="Email">Its e-mail address.</param>
/// <param name="Address">Where the tries came from.</param>
/// <param name="Failures">Failed tries in a row.</param>
/// <param name="LastFailure">When the last one came, microseconds since the Unix epoch.</param>
internal sealed record SignInFailures(string AccountId, string Email, string Address, int Failures, long LastFailure);
