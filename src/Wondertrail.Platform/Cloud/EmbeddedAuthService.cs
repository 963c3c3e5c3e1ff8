namespace Wondertrail.Platform.Cloud;

/// <summary>
/// Sign-in against the local database: on a computer with no classroom server, the first sign-in with a new e-mail
/// creates the local account, later ones check its password.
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
    public override Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password) => Task.Run(() =>
    {
        var (id, name) = database.SignIn(email, password);
        var expires = Clock.GetUtcNow() + SessionLifetime;
        var token = database.OpenSession(id, expires);
        return Begin(new RememberedSession(id, name, token, expires, ServiceName));
    });

    /// <inheritdoc/>
    protected override void OnSignOut(RememberedSession ended) => database.CloseSession(ended.Token);
}
