namespace Wondertrail.Contract;

/// <summary>Sign-in with an e-mail address and a password.</summary>
public sealed record SignInRequest(string? Email, string? Password);

/// <summary>A successful sign-in: the bearer token and the account it belongs to.</summary>
/// <param name="Token">Signed, expiring bearer token for the Authorization header.</param>
/// <param name="UserId">The account's stable identifier.</param>
/// <param name="DisplayName">The account's display name (may be empty).</param>
/// <param name="Role">"student", "teacher" or "admin".</param>
/// <param name="ExpiresAt">When the token stops being accepted.</param>
public sealed record SignInResponse(string Token, string UserId, string DisplayName, string Role, DateTimeOffset ExpiresAt);

/// <summary>The account behind a still-valid token.</summary>
public sealed record SessionResponse(string UserId, string DisplayName, string Role, DateTimeOffset ExpiresAt);

/// <summary>Account roles.</summary>
public static class Roles
{
    /// <summary>Adds answer documents and sets the key document; reads nothing.</summary>
    public const string Student = "student";

    /// <summary>Reads the documents of the classes it teaches.</summary>
    public const string Teacher = "teacher";

    /// <summary>Reads every class's documents.</summary>
    public const string Admin = "admin";

    /// <summary>Whether the text names a role.</summary>
    public static bool IsKnown(string role) => role is Student or Teacher or Admin;
}

/// <summary>A student whose sign-ins from one address are being slowed after failed tries.</summary>
/// <param name="UserId">The student's account.</param>
/// <param name="Email">Its e-mail address.</param>
/// <param name="Address">The address the failed tries came from.</param>
/// <param name="Failures">Failed tries in a row from there.</param>
/// <param name="LastFailure">When the last one came.</param>
/// <param name="WaitUntil">When the next try from there is let through (now or earlier: at once).</param>
public sealed record SignInFailureResponse(string UserId, string Email, string Address, int Failures, DateTimeOffset LastFailure, DateTimeOffset WaitUntil);

/// <summary>The students of a teacher's classes with slowed sign-ins.</summary>
public sealed record SignInFailureListResponse(IReadOnlyList<SignInFailureResponse> Students);

/// <summary>The answer to clearing a student's failed sign-ins.</summary>
/// <param name="UserId">The student's account.</param>
/// <param name="Cleared">How many addresses' counts were forgotten.</param>
public sealed record SignInFailuresClearedResponse(string UserId, int Cleared);
