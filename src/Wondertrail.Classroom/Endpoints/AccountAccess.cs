using Microsoft.Net.Http.Headers;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Endpoints;

/// <summary>Finds the account behind a request's bearer token.</summary>
internal sealed class AccountAccess(TokenService tokens, IClassroomStore store)
{
    /// <summary>The account, or the 401 answer when the token is missing, forged, expired or revoked.</summary>
    public async Task<(Account? Account, DateTimeOffset ExpiresAt, IResult? Error)> AuthenticateAsync(HttpContext context)
    {
        var (claims, error) = ReadToken(context);
        if (claims is { } c)
        {
            var account = await FindAsync(c, context.RequestAborted);
            return account is not null ? (account, c.ExpiresAt, null) : (null, default, Unauthenticated(context));
        }

        return (null, default, error);
    }

    /// <summary>The account a token names (a token from a cookie, say), or null when it is missing, forged, expired or revoked.</summary>
    public async Task<(Account? Account, DateTimeOffset ExpiresAt)> ReadTokenAsync(string? token, CancellationToken cancel) =>
        tokens.Read(token) is { } c && await FindAsync(c, cancel) is { } account ? (account, c.ExpiresAt) : (null, default);

    /// <summary>
    /// The claims of a genuine unexpired token, without a look at the account: for writes, which check the account
    /// and its stamp inside their own statements. The 401 answer when the token is missing, forged or expired.
    /// </summary>
    public ((string AccountId, string SecurityStamp, DateTimeOffset ExpiresAt)? Claims, IResult? Error) ReadToken(HttpContext context)
    {
        var header = context.Request.Headers[HeaderNames.Authorization].ToString();
        const string scheme = "Bearer ";
        var token = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
        return tokens.Read(token) is { } claims ? (claims, null) : (null, Unauthenticated(context));
    }

    private async Task<Account?> FindAsync((string AccountId, string SecurityStamp, DateTimeOffset ExpiresAt) claims, CancellationToken cancel)
    {
        var account = await store.FindAccountByIdAsync(claims.AccountId, cancel);
        return account is not null && account.SecurityStamp == claims.SecurityStamp ? account : null;
    }

    public static IResult Unauthenticated(HttpContext context)
    {
        context.Response.Headers[HeaderNames.WWWAuthenticate] = "Bearer";
        return Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "sign in first");
    }
}
