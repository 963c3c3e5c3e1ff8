namespace Wondertrail.Contract;

/// <summary>
/// Numeric error codes of the classroom server. Sign-in failures use the first group, which the game
/// turns into the texts it shows; everything else a sign-in can meet (unknown account, a server fault) is
/// <see cref="Failure"/>, so the game shows its generic text.
/// </summary>
public static class ErrorCodes
{
    /// <summary>Generic sign-in failure: unknown account, server fault.</summary>
    public const int Failure = 1;

    /// <summary>Too many failed sign-ins from this computer (or a flood from its address): wait a little and try again.</summary>
    public const int TooManyAttempts = 17;

    /// <summary>The account exists but signs in another way (it has no password).</summary>
    public const int AccountExistsWithDifferentCredentials = 6;

    /// <summary>The e-mail address is not a valid address.</summary>
    public const int InvalidEmail = 11;

    /// <summary>The password does not match the account.</summary>
    public const int WrongPassword = 12;

    /// <summary>
    /// The server cannot be reached or does not answer in time (or answers with a fault of its own). The server never
    /// sends it: the game's side reports it in place of a code when the request fails on the way.
    /// </summary>
    public const int Unreachable = 19;

    /// <summary>
    /// No account has that e-mail. Only the game's embedded cloud answers it (the server answers
    /// <see cref="Failure"/>): the game then asks whether to make a new account for the address.
    /// </summary>
    public const int NoSuchAccount = 14;

    /// <summary>No e-mail address was given.</summary>
    public const int MissingEmail = 37;

    /// <summary>No password was given.</summary>
    public const int MissingPassword = 38;

    /// <summary>The request body is not valid JSON or breaks a field rule.</summary>
    public const int InvalidRequest = 100;

    /// <summary>No token, or the token is forged, expired or revoked.</summary>
    public const int Unauthenticated = 101;

    /// <summary>The signed-in account may not do this.</summary>
    public const int Forbidden = 102;

    /// <summary>A document with that identifier already belongs to someone else.</summary>
    public const int Conflict = 103;

    /// <summary>The request body is larger than the server accepts.</summary>
    public const int TooLarge = 104;

    /// <summary>Too many requests; try later (the answer's Retry-After header says when).</summary>
    public const int Throttled = 105;

    /// <summary>No such route or resource.</summary>
    public const int NotFound = 106;

    /// <summary>The route exists but not with this method.</summary>
    public const int MethodNotAllowed = 107;

    /// <summary>The account has stored as much as it may; the write can be sent again once an administrator makes room.</summary>
    public const int QuotaExceeded = 108;

    /// <summary>The server cannot reach its database just now; try again after the Retry-After header's seconds.</summary>
    public const int Unavailable = 109;

    /// <summary>The server failed in a way it did not expect; the fault is logged.</summary>
    public const int ServerFault = 110;
}

/// <summary>The body of every error answer.</summary>
/// <param name="Code">One of <see cref="ErrorCodes"/>.</param>
/// <param name="Message">A short English description for logs and operators; never shown to a student.</param>
public sealed record ErrorResponse(int Code, string Message);

/// <summary>The health route's answer.</summary>
/// <param name="Status">"ok", or "database unreachable".</param>
/// <param name="SchemaVersion">The database's schema version (0 while it cannot be read).</param>
/// <param name="PendingWrites">Document writes this instance has accepted and not yet committed.</param>
/// <param name="Requests">Requests this instance answered since it started.</param>
/// <param name="ClientErrors">Of those, answered with a 4xx status.</param>
/// <param name="ServerErrors">Of those, answered with a 5xx status.</param>
/// <param name="RequestsPerSecond">Over the last minute.</param>
/// <param name="LatencyP50Ms">Median time to answer over the last minute, in milliseconds.</param>
/// <param name="LatencyP99Ms">99th percentile over the last minute, in milliseconds.</param>
public sealed record HealthResponse(
    string Status, int SchemaVersion, int PendingWrites, long Requests, long ClientErrors, long ServerErrors, double RequestsPerSecond, double LatencyP50Ms, double LatencyP99Ms);
