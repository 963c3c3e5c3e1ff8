namespace Wondertrail.Contract;

/// <summary>
/// Numeric error codes of the classroom server. Sign-in failures use the first group, which the game
/// turns into the texts it shows; everything else a sign-in can meet (unknown account, locked, throttled)
/// is <see cref="Failure"/>, so the game shows its generic text.
/// </summary>
public static class ErrorCodes
{
    /// <summary>Generic sign-in failure: unknown account, locked account, too many attempts, server fault.</summary>
    public const int Failure = 1;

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

    /// <summary>Too many requests; try later.</summary>
    public const int Throttled = 105;
}

/// <summary>The body of every error answer.</summary>
/// <param name="Code">One of <see cref="ErrorCodes"/>.</param>
/// <param name="Message">A short English description for logs and operators; never shown to a student.</param>
public sealed record ErrorResponse(int Code, string Message);
