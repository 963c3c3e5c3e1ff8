/*
 * Signs accounts in with e-mail and password, reports the current session, and lets teachers and
 * admins see and clear failed sign-ins. A sign-in asks the throttle first, then looks up the
 * account and verifies the password, and tells the throttle how it went before a token is issued.
 * The throttle keeps its count by e-mail and address, and the two failure routes work on those
 * records through the store. These routes authenticate the reader and narrow the result to the
 * classes that ClassScope allows.
 */
using System.Globalization;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Endpoints;

/// <summary>Sign-in, the session check, and the teacher's view of students' repeated failed sign-ins.</summary>
internal static class SignInEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost(ClassroomRoutes.SignIn, SignInAsync);
        app.MapGet(ClassroomRoutes.Session, async (HttpContext context, AccountAccess access) =>
        {
            var (account, expires, error) = await access.AuthenticateAsync(context);
            // The account is there only when error is null, and the right side is evaluated only
            // then.
            return error ?? Http.Json(new SessionResponse(account!.Id, account.DisplayName, account.Role, expires));
        });
        app.MapGet(ClassroomRoutes.SignInFailures, ListFailuresAsync);
        app.MapDelete(ClassroomRoutes.SignInFailuresOfAccount, ClearFailuresAsync);
    }

    private static async Task<IResult> SignInAsync(
        HttpContext context,
        IClassroomStore store,
        TokenService tokens,
        SignInThrottle throttle,
        ILoggerFactory loggers)
    {
        var log = loggers.CreateLogger("Wondertrail.Classroom.SignIn");
        var cancel = context.RequestAborted;
        // Connections without a remote address share the single key "unknown", and so share their
        // count for a given e-mail.
        var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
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

        // The throttle and the account lookup both use the normalized form, so different spellings
        // of one address do not each get a fresh count.
        var email = EmailAddresses.Normalize(request.Email);
        if (!EmailAddresses.IsValid(email))
        {
            return Http.Error(StatusCodes.Status400BadRequest, ErrorCodes.InvalidEmail, "invalid e-mail");
        }

        // Asked before the account is looked up, so a slowed caller costs no password check and
        // unknown e-mails are slowed as well. Null means the try may go ahead.
        if (await throttle.WaitBeforeTryAsync(email, address, cancel) is { } wait)
        {
            log.LogWarning("sign-in slowed for address {Address}: next try in {Seconds} s", address, Math.Ceiling(wait.TotalSeconds));
            // Rounded up so that a client that obeys the header does not return too early: 2.3
            // seconds becomes 3.
            context.Response.Headers.RetryAfter = Math.Ceiling(wait.TotalSeconds).ToString(CultureInfo.InvariantCulture);
            return Http.Error(StatusCodes.Status429TooManyRequests, ErrorCodes.TooManyAttempts, "too many tries; wait and try again");
        }

        var account = await store.FindAccountByEmailAsync(email, cancel);
        if (account is null)
        {
            // Failures for unknown e-mails count like wrong passwords, so guessing at addresses is
            // slowed too.
            await throttle.RecordFailureAsync(email, address, cancel);
            log.LogInformation("sign-in failed: no such account");
            return Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.Failure, "sign-in failed");
        }

        // There is no hash to verify against, so this leaves before the password check and records
        // neither a failure nor a success.
        if (account.PasswordHash is null)
        {
            return Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.AccountExistsWithDifferentCredentials, "account signs in another way");
        }

        if (!Passwords.Verify(account.PasswordHash, request.Password, out var rehash))
        {
            await throttle.RecordFailureAsync(email, address, cancel);
            log.LogInformation("sign-in failed: wrong password for account {AccountId}", account.Id);
            return Http.Error(StatusCodes.Status401Unauthorized, ErrorCodes.WrongPassword, "wrong password");
        }

        await throttle.RecordSuccessAsync(email, address, cancel);
        // Verify accepted the password but asked for a new hash. This is the moment to make it,
        // since the plain password is at hand only during the request.
        if (rehash)
        {
            await store.SetPasswordAsync(account.Id, Passwords.Hash(request.Password), account.SecurityStamp, cancel);
        }

        // The token carries the stamp read with the account above, the same one passed along when
        // the hash was replaced.
        var (token, expires) = tokens.Issue(account.Id, account.SecurityStamp);
        log.LogInformation("account {AccountId} signed in", account.Id);
        return Http.Json(new SignInResponse(token, account.Id, account.DisplayName, account.Role, expires));
    }

    /// <summary>The students of the reader's classes whose sign-ins from some address are being slowed.</summary>
    private static async Task<IResult> ListFailuresAsync(
        [Microsoft.AspNetCore.Mvc.FromQuery(Name = "class")] string? className, HttpContext context, AccountAccess access, IClassroomStore store, SignInThrottle throttle, ClassroomOptions options)
    {
        var (account, _, denied) = await access.AuthenticateAsync(context);
        if (denied is not null)
        {
            return denied;
        }

        var (classes, refused) = await ClassScope.ForReaderAsync(account!, className, store, context.RequestAborted);
        if (refused is not null)
        {
            return refused;
        }

        var now = ServerTime.Now(options.Clock);
        // FreeFailures is the number of failures that cost no wait, so the store can leave out
        // those who are not being slowed.
        var rows = await store.ListSignInFailuresAsync(classes, throttle.Limits.FreeFailures, now, context.RequestAborted);
        return Http.Json(new SignInFailureListResponse(rows.Select(r =>
        {
            // Both terms are in microseconds. With the last failure at 10:00:00 and a delay of 30
            // seconds, the wait ends at 10:00:30; a reader asking at 10:00:45 is given 10:00:45,
            // because the end is never reported as earlier than now.
            var waitUntil = r.LastFailure + (long)throttle.Delay(r.Failures).TotalMicroseconds;
            return new SignInFailureResponse(r.AccountId, r.Email, r.Address, r.Failures, ServerTime.FromMicroseconds(r.LastFailure), ServerTime.FromMicroseconds(Math.Max(waitUntil, now)));
        }).ToList()));
    }

    /// <summary>Forgets every failed sign-in of one student of the reader's classes, so the student signs in at once.</summary>
    private static async Task<IResult> ClearFailuresAsync(string accountId, HttpContext context, AccountAccess access, IClassroomStore store, ILoggerFactory loggers)
    {
        var (reader, _, denied) = await access.AuthenticateAsync(context);
        if (denied is not null)
        {
            return denied;
        }

        var student = await store.FindAccountByIdAsync(accountId, context.RequestAborted);
        // No class name is given, so the scope covers all classes of this reader; null stands for
        // no restriction.
        var (classes, refused) = await ClassScope.ForReaderAsync(reader!, null, store, context.RequestAborted);
        if (refused is not null)
        {
            return refused;
        }

        // An unknown account and a student of another class get the same 404, so the answer does
        // not reveal that the account exists.
        if (student is null || (classes is not null && !classes.Contains(student.ClassName)))
        {
            return Http.Error(StatusCodes.Status404NotFound, ErrorCodes.NotFound, "no such student in your classes");
        }

        // Clears by e-mail alone, with no address given, so the records from different addresses
        // go together.
        var cleared = await store.ClearSignInFailuresAsync(student.Email, context.RequestAborted);
        loggers.CreateLogger("Wondertrail.Classroom.SignIn").LogInformation("account {Reader} cleared the failed sign-ins of account {AccountId}", reader!.Id, student.Id);
        return Http.Json(new SignInFailuresClearedResponse(student.Id, cleared));
    }
}
