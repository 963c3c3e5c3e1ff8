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
        var header = context.Request.Headers[HeaderNames.Authorization].ToString();
        const string scheme = "Bearer ";
        var token = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
        var (account, expires) = await ReadTokenAsync(token, context.RequestAborted);
        if (account is not null)
        {
            return (account, expires, null);
        }

        context.Response.Headers[HeaderNames.WWWAuthenticate] = "Bearer";
        return (null, default, Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "sign in first"));
    }

    /// <summary>The account a token names, or null when the token is missing, forged, expired or revoked.</summary>
    public async Task<(Account? Account, DateTimeOffset ExpiresAt)> ReadTokenAsync(string? token, CancellationToken cancel)
    {
        if (tokens.Read(token) is { } c)
        {
            var account = await store.FindAccountByIdAsync(c.AccountId, cancel);
            if (account is not null && account.SecurityStamp == c.SecurityStamp)
            {
                return (account, c.ExpiresAt);
            }
        }

        return (null, default);
    }
}
