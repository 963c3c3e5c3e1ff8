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
internal sealed record StoredDocument(string Collection, string Id, string OwnerId, string ClassName, long ServerTime, string FieldsJson);

/// <summary>What an add did.</summary>
internal enum AddOutcome
{
    /// <summary>A new document was stored.</summary>
    Created,

    /// <summary>The same writer had already stored a document under that identifier; nothing changed.</summary>
    AlreadyStored,

    /// <summary>Another writer holds that identifier.</summary>
    Conflict,
}
