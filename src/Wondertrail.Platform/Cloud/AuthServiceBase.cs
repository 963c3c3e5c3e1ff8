namespace Wondertrail.Platform.Cloud;

/// <summary>What both authentication services share: the current user, the remembered session and the notifications.</summary>
public abstract class AuthServiceBase : IAuthService
{
    private readonly MainThreadQueue mainThread;
    private volatile CloudUser? currentUser;
    private volatile RememberedSession? session;
    private volatile string? lapsedUserId;

    /// <summary>Sets up the service; notifications go through <paramref name="mainThread"/>.</summary>
    protected AuthServiceBase(SessionFile sessions, MainThreadQueue mainThread, TimeProvider clock)
    {
        Sessions = sessions;
        this.mainThread = mainThread;
        Clock = clock;
    }

    /// <inheritdoc/>
    public event EventHandler? StateChanged;

    /// <inheritdoc/>
    public CloudUser? CurrentUser => currentUser;

    /// <inheritdoc/>
    public string? LapsedUserId => lapsedUserId;

    /// <summary>The remembered session of the current user, or null.</summary>
    public RememberedSession? Session => session;

    /// <summary>How long a sign-in is remembered when the service sets no expiry itself.</summary>
    public static TimeSpan SessionLifetime { get; } = TimeSpan.FromDays(30);

    /// <summary>The file that remembers the sign-in.</summary>
    protected SessionFile Sessions { get; }

    /// <summary>The clock for expiries.</summary>
    protected TimeProvider Clock { get; }

    /// <inheritdoc/>
    public abstract Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password);

    /// <inheritdoc/>
    public void SignOut()
    {
        var ended = session;
        if (ended is not null)
        {
            OnSignOut(ended);
        }

        Sessions.Clear();
        lapsedUserId = null;
        Replace(null, null);
    }

    /// <summary>Ends the sign-in of <paramref name="userId"/> if it is the current one (its token was refused).</summary>
    public void EndRejectedSession(string userId)
    {
        if (currentUser?.UserId == userId)
        {
            Sessions.Clear();
            lapsedUserId = userId;
            Replace(null, null);
        }
    }

    /// <summary>Lets a service forget its side of a session that is being signed out.</summary>
    protected virtual void OnSignOut(RememberedSession ended)
    {
    }

    /// <summary>Makes <paramref name="remembered"/> the current sign-in and remembers it on disk.</summary>
    protected CloudUser Begin(RememberedSession remembered)
    {
        Sessions.Save(remembered);
        var user = new CloudUser(remembered.UserId, remembered.DisplayName);
        Replace(user, remembered);
        lapsedUserId = null;
        return user;
    }

    /// <summary>Takes up a session remembered from an earlier run, without a notification (callers read <see cref="CurrentUser"/>).</summary>
    protected void Restore(RememberedSession remembered)
    {
        session = remembered;
        currentUser = new CloudUser(remembered.UserId, remembered.DisplayName);
    }

    private void Replace(CloudUser? user, RememberedSession? remembered)
    {
        var old = currentUser;
        if (old is not null)
        {
            old.IsValid = false;
        }

        session = remembered;
        currentUser = user;
        mainThread.Post(() => StateChanged?.Invoke(this, EventArgs.Empty));
    }
}
