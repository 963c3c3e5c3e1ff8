namespace Wondertrail.Classroom.Storage;

/// <summary>A crash report as stored: who sent it, when it arrived, and the report as JSON.</summary>
internal sealed record StoredCrashReport(string Id, string OwnerId, long ReceivedTime, string Report);

/// <summary>
/// Everything the server keeps: accounts, the classes teachers teach, documents, crash reports and the sign-in
/// throttle's counts. All of it lives in the database, so several server instances can share one.
/// </summary>
internal interface IClassroomStore : IAsyncDisposable
{
    /// <summary>Brings the schema up to date (each step once) and starts the document writer.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    /// <summary>The newest schema step the database holds.</summary>
    Task<int> SchemaVersionAsync(CancellationToken cancel = default);

    /// <summary>The schema steps the database holds, oldest first, with when each ran (Unix seconds).</summary>
    Task<IReadOnlyList<(int Version, string Name, long AppliedAt)>> SchemaStepsAsync(CancellationToken cancel = default);

    /// <summary>Writes a consistent copy of the whole database to a new file while the server runs (SQLite only).</summary>
    Task BackupAsync(string file, CancellationToken cancel = default);

    /// <summary>Document writes accepted and not yet committed.</summary>
    int PendingWrites { get; }

    Task<Account?> FindAccountByEmailAsync(string normalizedEmail, CancellationToken cancel = default);

    Task<Account?> FindAccountByIdAsync(string id, CancellationToken cancel = default);

    /// <summary>Adds an account; false when the e-mail address is taken.</summary>
    Task<bool> AddAccountAsync(Account account, CancellationToken cancel = default);

    /// <summary>Replaces the password hash and the security stamp.</summary>
    Task<bool> SetPasswordAsync(string id, string passwordHash, string securityStamp, CancellationToken cancel = default);

    Task<IReadOnlyList<Account>> ListAccountsAsync(string? className, CancellationToken cancel = default);

    Task AddTeacherClassAsync(string teacherId, string className, CancellationToken cancel = default);

    Task<IReadOnlyList<string>> ListTeacherClassesAsync(string teacherId, CancellationToken cancel = default);

    /// <summary>
    /// Adds or replaces a document once the account, its stamp and its quotas are checked, all inside the write.
    /// Completes only after the write is committed (several writes may share one commit).
    /// </summary>
    Task<WriteResult> WriteDocumentAsync(DocumentWrite write, CancellationToken cancel = default);

    /// <summary>Stores a crash report unless its identifier is already stored or the owner has its quota of them.</summary>
    Task<WriteOutcome> AddCrashReportAsync(StoredCrashReport report, int quota, CancellationToken cancel = default);

    /// <summary>The crash reports, oldest first.</summary>
    Task<IReadOnlyList<StoredCrashReport>> ListCrashReportsAsync(CancellationToken cancel = default);

    /// <summary>
    /// Documents of a collection in commit order, after the given place in it; limited to the given classes unless
    /// <paramref name="classes"/> is null, and to places up to <paramref name="upTo"/> when given.
    /// </summary>
    Task<IReadOnlyList<StoredDocument>> ListDocumentsAsync(
        string collection,
        IReadOnlyCollection<string>? classes,
        long? after,
        int limit,
        CancellationToken cancel = default,
        long? upTo = null);

    /// <summary>The last place in the commit order of a collection, 0 when it is empty.</summary>
    Task<long> LastSeqAsync(string collection, CancellationToken cancel = default);

    /// <summary>The failed tries of an account from an address in a row, and when the last came (0, 0 when none).</summary>
    Task<(int Failures, long LastFailure)> SignInPairAsync(string email, string address, long now, CancellationToken cancel = default);

    /// <summary>Failed tries from an address in the given minute.</summary>
    Task<int> SignInAddressFailuresAsync(string address, long minute, CancellationToken cancel = default);

    /// <summary>
    /// Counts a failed try of the pair and of the address; the pair's count lapses at <paramref name="pairExpires"/>.
    /// Removes a few lapsed counts on the way, so clean-up costs a constant per try.
    /// </summary>
    Task RecordSignInFailureAsync(string email, string address, long now, long minute, long pairExpires, CancellationToken cancel = default);

    /// <summary>Forgets the failed tries of the pair.</summary>
    Task ClearSignInPairAsync(string email, string address, CancellationToken cancel = default);

    /// <summary>Forgets every failed try of an account, from every address; the number of pairs forgotten.</summary>
    Task<int> ClearSignInFailuresAsync(string email, CancellationToken cancel = default);

    /// <summary>Pairs with at least <paramref name="minFailures"/> live failures, for accounts of the given classes (all when null).</summary>
    Task<IReadOnlyList<SignInFailures>> ListSignInFailuresAsync(IReadOnlyCollection<string>? classes, int minFailures, long now, CancellationToken cancel = default);

    /// <summary>Rows of the throttle's two tables (for tests and monitoring).</summary>
    Task<long> SignInRowsAsync(CancellationToken cancel = default);
}
