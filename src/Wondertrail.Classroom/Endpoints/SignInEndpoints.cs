using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Endpoints;

/// <summary>Sign-in and the session check.</summary>
internal static class SignInEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost(ClassroomRoutes.SignIn, SignInAsync);
        app.MapGet(ClassroomRoutes.Session, async (HttpContext context, AccountAccess access) =>
        {
            var (account, expires, error) = await access.AuthenticateAsync(context);
            return error ?? Http.Json(new SessionResponse(account!.Id, account.DisplayName, account.Role, expires));
        });
    }

    private static async Task<IResult> SignInAsync(
        HttpContext context,
        IClassroomStore store,
        TokenService tokens,
        SignInThrottle throttle,
        ILoggerFactory loggers)
    {
        var log = loggers.CreateLogger("Wondertrail.Classroom.SignIn");
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        if (!throttle.TryAttemptFrom(address))
        {
            log.LogWarning("sign-in throttled for address {Address}", address);
            return Http.Error(StatusCodes.Status429TooManyRequests, ErrorCodes.Failure, "too many attempts");
        }

        var (request, error) = await Http.ReadAsync<SignInRequest>(context, ErrorCodes.Failure);
        if (error is not null)
        {
            return error;
        }

        if (string.IsNullOrEmpty(request!.Email))
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.MissingEmail, "e-mail missing");
        }

        if (string.IsNullOrEmpty(request.Password))
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.MissingPassword, "password missing");
        }

        var email = EmailAddresses.Normalize(request.Email);
        if (!EmailAddresses.IsValid(email))
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidEmail, "invalid e-mail");
        }

        if (throttle.IsLocked(email))
        {
            log.LogWarning("sign-in refused: account locked after repeated failures");
            return Http.Error(StatusCodes.Status429TooManyRequests, ErrorCodes.Failure, "sign-in failed");
        }

        var account = await store.FindAccountByEmailAsync(email, context.RequestAborted);
        if (account is null)
        {
            throttle.RecordFailure(email);
            log.LogInformation("sign-in failed: no such account");
            return Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Failure, "sign-in failed");
        }

        if (account.PasswordHash is null)
        {
            return Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.AccountExistsWithDifferentCredentials, "account signs in another way");
        }

        if (!Passwords.Verify(account.PasswordHash, request.Password, out var rehash))
        {
            throttle.RecordFailure(email);
            log.LogInformation("sign-in failed: wrong password for account {AccountId}", account.Id);
            return Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.WrongPassword, "wrong password");
        }

        throttle.RecordSuccess(email);
        if (rehash)
        {
            await store.SetPasswordAsync(account.Id, Passwords.Hash(request.Password), account.SecurityStamp, context.RequestAborted);
        }

        var (token, expires) = tokens.Issue(account.Id, account.SecurityStamp);
        log.LogInformation("account {AccountId} signed in", account.Id);
        return Http.Json(new SignInResponse(token, account.Id, account.DisplayName, account.Role, expires));
    }
}
