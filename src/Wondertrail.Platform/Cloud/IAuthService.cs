namespace Wondertrail.Platform.Cloud;

/// <summary>
/// The authentication service: e-mail and password sign-in, the signed-in user, sign-in state notifications, sign-out.
/// </summary>
public interface IAuthService
{
    /// <summary>
    /// The signed-in user, or null. The same object is returned for as long as the same sign-in lasts, so callers may
    /// compare it by reference to notice a change.
    /// </summary>
    CloudUser? CurrentUser { get; }

    /// <summary>
    /// The account whose sign-in the service ended by itself while it was in use (the server refused its session:
    /// a password reset, an expired token, a removed account), until an account signs in or the child signs out;
    /// otherwise null. What the child answers meanwhile still belongs to that account.
    /// </summary>
    string? LapsedUserId { get; }

    /// <summary>Raised on the main thread (through the main-thread queue) after a sign-in, a sign-out or a revoked session.</summary>
    event EventHandler? StateChanged;

    /// <summary>
    /// Starts a sign-in and returns at once. The task completes on a worker thread: with the user on success, faulted
    /// with a <see cref="CloudException"/> that carries the numeric error code on failure, or cancelled.
    /// </summary>
    Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password);

    /// <summary>Ends the sign-in and forgets the remembered session; the current user becomes invalid.</summary>
    void SignOut();
}

/// <summary>A signed-in account.</summary>
public sealed class CloudUser(string userId, string displayName)
{
    /// <summary>The account's stable id.</summary>
    public string UserId { get; } = userId;

    /// <summary>The account's display name; may be empty.</summary>
    public string DisplayName { get; } = displayName;

    /// <summary>True until this sign-in ends.</summary>
    public bool IsValid { get; internal set; } = true;

    /// <inheritdoc/>
    public override string ToString() => UserId;
}

/// <summary>A failure of a cloud service, with the service's numeric error code.</summary>
public sealed class CloudException(int errorCode, string message) : Exception(message)
{
    /// <summary>The service's error code (for sign-in, one of the contract's error codes).</summary>
    public int ErrorCode { get; } = errorCode;
}

/// <summary>The outcome of the start-up check of the cloud services.</summary>
public enum DependencyStatus
{
    /// <summary>The configured services answer.</summary>
    Available,

    /// <summary>The services are switched off on this installation.</summary>
    UnavailableDisabled,

    /// <summary>The configuration is invalid (for example a malformed server address).</summary>
    UnavailableInvalid,

    /// <summary>A needed part is missing (the local database cannot be opened).</summary>
    UnavailableMissing,

    /// <summary>The data folder or the server refused access.</summary>
    UnavailablePermission,

    /// <summary>The server needs a newer game.</summary>
    UnavailableUpdaterequired,

    /// <summary>The server is being updated.</summary>
    UnavailableUpdating,

    /// <summary>Any other reason, such as a server that does not answer.</summary>
    UnavailableOther,
}
