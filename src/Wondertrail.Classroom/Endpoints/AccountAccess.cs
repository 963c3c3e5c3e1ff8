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
            var account = await store.FindAccountByIdAsync(c.AccountId, context.RequestAborted);
            if (account is not null && account.SecurityStamp == c.SecurityStamp)
            {
                return (account, c.ExpiresAt, null);
            }

            return (null, default, Unauthenticated(context));
        }

        return (null, default, error);
    }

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

    public static IResult Unauthenticated(HttpContext context)
    {
        context.Response.Headers[HeaderNames.WWWAuthenticate] = "Bearer";
        return Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "sign in first");
    }
}
