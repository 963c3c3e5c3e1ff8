namespace Wondertrail.Classroom.Storage;

/// <summary>A crash report as stored: who sent it, when it arrived, and the report as JSON.</summary>
internal sealed record StoredCrashReport(string Id, string OwnerId, long ReceivedTime, string Report);

/// <summary>Everything the server keeps: accounts, the classes teachers teach, and documents.</summary>
internal interface IClassroomStore : IAsyncDisposable
{
    /// <summary>Creates the tables when they are missing.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    Task<Account?> FindAccountByEmailAsync(string normalizedEmail, CancellationToken cancel = default);

    Task<Account?> FindAccountByIdAsync(string id, CancellationToken cancel = default);

    /// <summary>Adds an account; false when the e-mail address is taken.</summary>
    Task<bool> AddAccountAsync(Account account, CancellationToken cancel = default);

    /// <summary>Replaces the password hash and the security stamp.</summary>
    Task<bool> SetPasswordAsync(string id, string passwordHash, string securityStamp, CancellationToken cancel = default);

    Task<IReadOnlyList<Account>> ListAccountsAsync(string? className, CancellationToken cancel = default);

    Task AddTeacherClassAsync(string teacherId, string className, CancellationToken cancel = default);

    Task<IReadOnlyList<string>> ListTeacherClassesAsync(string teacherId, CancellationToken cancel = default);

    /// <summary>Adds a document unless its identifier is already stored (see <see cref="AddOutcome"/>).</summary>
    Task<(AddOutcome Outcome, long ServerTime)> AddDocumentAsync(StoredDocument document, CancellationToken cancel = default);

    /// <summary>Stores the document, replacing whatever was at its path.</summary>
    Task SetDocumentAsync(StoredDocument document, CancellationToken cancel = default);

    /// <summary>Stores a crash report unless its identifier is already stored; true when it was new.</summary>
    Task<bool> AddCrashReportAsync(StoredCrashReport report, CancellationToken cancel = default);

    /// <summary>The crash reports, oldest first.</summary>
    Task<IReadOnlyList<StoredCrashReport>> ListCrashReportsAsync(CancellationToken cancel = default);

    /// <summary>
    /// Documents of a collection, oldest first, after the cursor (server time, id); limited to the given classes
    /// unless <paramref name="classes"/> is null.
    /// </summary>
    Task<IReadOnlyList<StoredDocument>> ListDocumentsAsync(
        string collection,
        IReadOnlyCollection<string>? classes,
        (long ServerTime, string Id)? after,
        int limit,
        CancellationToken cancel = default);
}
