namespace Wondertrail.Platform.Cloud;

/// <summary>
/// Sign-in against the local database, on a computer with no classroom server: a sign-in checks the password of a
/// local account; a new player's account is made only when asked for (<see cref="CreateAccountAsync"/>).
/// </summary>
public sealed class EmbeddedAuthService : AuthServiceBase
{
    /// <summary>The service name a remembered embedded session carries.</summary>
    public const string ServiceName = "embedded";

    private readonly LocalCloudDatabase database;

    /// <summary>Opens the service and takes up a remembered session that is still open in the database.</summary>
    public EmbeddedAuthService(LocalCloudDatabase database, SessionFile sessions, MainThreadQueue mainThread, TimeProvider? clock = null)
        : base(sessions, mainThread, clock ?? TimeProvider.System)
    {
        this.database = database;
        var remembered = sessions.Load(ServiceName, Clock.GetUtcNow());
        if (remembered is not null && database.IsSessionValid(remembered.UserId, remembered.Token, Clock.GetUtcNow()))
        {
            Restore(remembered);
        }
    }

    /// <inheritdoc/>
    public override Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password) =>
        Task.Run(() => Open(database.SignIn(email, password)));

    /// <summary>
    /// Makes a local account for a new player and signs in to it (or, when the e-mail has one already, signs in to
    /// that). Completes on a worker thread as <see cref="SignInWithEmailAndPasswordAsync"/> does.
    /// </summary>
    public Task<CloudUser> CreateAccountAsync(string email, string password) =>
        Task.Run(() => Open(database.CreateAccount(email, password)));

    /// <summary>The account made first on this computer, whose progress is kept at the top of the data folder.</summary>
    public string? FirstAccountId() => database.FirstAccountId();

    private CloudUser Open((string Id, string Name) account)
    {
        var expires = Clock.GetUtcNow() + SessionLifetime;
        var token = database.OpenSession(account.Id, expires);
        return Begin(new RememberedSession(account.Id, account.Name, token, expires, ServiceName));
    }

    /// <inheritdoc/>
    protected override void OnSignOut(RememberedSession ended) => database.CloseSession(ended.Token);
}
