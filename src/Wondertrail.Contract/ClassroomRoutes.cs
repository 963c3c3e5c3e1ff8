namespace Wondertrail.Contract;

/// <summary>The HTTP routes of the classroom server, relative to its base address.</summary>
public static class ClassroomRoutes
{
    /// <summary>POST a <see cref="SignInRequest"/>; answers <see cref="SignInResponse"/> or <see cref="ErrorResponse"/>.</summary>
    public const string SignIn = "/api/v1/signin";

    /// <summary>GET with a bearer token; answers <see cref="SessionResponse"/> while the token is valid.</summary>
    public const string Session = "/api/v1/session";

    /// <summary>POST an <see cref="AddDocumentRequest"/> to add a document to a collection; GET (teachers) to list it.</summary>
    public const string CollectionDocuments = "/api/v1/collections/{collection}/documents";

    /// <summary>PUT a <see cref="SetDocumentRequest"/> to replace the document at a path ("collection/id").</summary>
    public const string DocumentAtPath = "/api/v1/documents/{collection}/{id}";

    /// <summary>GET (teachers) the documents of a collection as CSV.</summary>
    public const string CollectionCsv = "/api/v1/collections/{collection}/documents.csv";

    /// <summary>POST a <see cref="CrashReportRequest"/> (any signed-in account); answers <see cref="CrashReportResponse"/>.</summary>
    public const string CrashReports = "/api/v1/crashes";

    /// <summary>GET (teachers) the students of their classes whose sign-ins are slowed; <c>?class=</c> narrows it to one class.</summary>
    public const string SignInFailures = "/api/v1/signin-failures";

    /// <summary>DELETE (teachers) forgets a student's failed sign-ins, so the student may sign in at once.</summary>
    public const string SignInFailuresOfAccount = "/api/v1/signin-failures/{accountId}";

    /// <summary>GET, no sign-in: whether the server and its database answer, with the figures to watch.</summary>
    public const string Health = "/api/v1/health";

    /// <summary>The route that clears one student's failed sign-ins.</summary>
    public static string ForSignInFailures(string accountId) => $"/api/v1/signin-failures/{Uri.EscapeDataString(accountId)}";

    /// <summary>The route that adds to or lists one collection.</summary>
    public static string ForCollection(string collection) => $"/api/v1/collections/{Uri.EscapeDataString(collection)}/documents";

    /// <summary>The route that sets one document.</summary>
    public static string ForDocument(string collection, string id) =>
        $"/api/v1/documents/{Uri.EscapeDataString(collection)}/{Uri.EscapeDataString(id)}";
}
