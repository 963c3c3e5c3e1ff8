namespace Wondertrail.Contract;

/// <summary>Adds a document to a collection under an identifier the client chose, so that a retry stores it once.</summary>
/// <param name="Id">Client-generated identifier (see <see cref="DocumentRules.IsValidClientId"/>).</param>
/// <param name="Fields">Field name to value.</param>
public sealed record AddDocumentRequest(string? Id, IReadOnlyDictionary<string, DocumentValue>? Fields);

/// <summary>Replaces the whole document at a path.</summary>
public sealed record SetDocumentRequest(IReadOnlyDictionary<string, DocumentValue>? Fields);

/// <summary>The answer to an add or a set.</summary>
/// <param name="Path">"collection/id" of the stored document.</param>
/// <param name="Id">The document's identifier.</param>
/// <param name="Created">False when an add repeated one already stored (nothing new was stored).</param>
/// <param name="ServerTime">The server time stamped on the document when it first arrived.</param>
public sealed record WriteDocumentResponse(string Path, string Id, bool Created, DateTimeOffset ServerTime);

/// <summary>A stored document as a teacher reads it.</summary>
/// <param name="Id">The document's identifier.</param>
/// <param name="OwnerId">Account that wrote it (from its token, not from its fields).</param>
/// <param name="ClassName">The writer's class when it was stored.</param>
/// <param name="ServerTime">Arrival time at the server.</param>
/// <param name="Fields">Its fields, with the server timestamp placeholder replaced by the stored time.</param>
/// <param name="SenderStudentId">The school id of the account that sent it, from the class list, when it was stored.</param>
/// <param name="StudentIdMismatch">True when the "StudentID" the student typed differs from <paramref name="SenderStudentId"/>.</param>
public sealed record DocumentResponse(
    string Id,
    string OwnerId,
    string ClassName,
    DateTimeOffset ServerTime,
    IReadOnlyDictionary<string, DocumentValue> Fields,
    string SenderStudentId = "",
    bool StudentIdMismatch = false);

/// <summary>A page of documents, oldest first.</summary>
/// <param name="Documents">The documents.</param>
/// <param name="Next">Cursor for the next page (pass it as "after"), or null at the end. Pages follow the order in which
/// documents were committed, so a reader that pages on later sees every document committed after its last page.</param>
public sealed record DocumentListResponse(IReadOnlyList<DocumentResponse> Documents, string? Next);
