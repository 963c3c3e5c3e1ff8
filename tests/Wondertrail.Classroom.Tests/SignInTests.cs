/*
 * Exercises sign-in over HTTP against a TestServer: the error codes, the life of a token and the
 * throttling of failed tries. Time is the server's own clock, which the tests move by hand, so
 * waits and expiry are exact and nothing sleeps. Failures are counted both per pair of account and
 * address, where a growing wait follows, and per address within a minute, where a flood is
 * stopped. Most tests read refusals through CodeOf, since the code in the body tells apart
 * failures that a status alone would not.
 */
using System.Net;
using System.Net.Http.Json;
using Wondertrail.Classroom.Security;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests;

public sealed class SignInTests
{
    /// <summary>
    /// Each row has one expected code, which also fixes the order of the checks: with both fields
    /// empty the missing email is reported, not the missing password. An unknown email gets the
    /// general Failure code rather than one that says the account does not exist.
    /// </summary>
    private static readonly (string? Email, string? Password, int Code)[] FailureCases =
    [
        (null, "secret-1", ErrorCodes.MissingEmail),
        ("", "", ErrorCodes.MissingEmail),
        ("ada@school.test", "", ErrorCodes.MissingPassword),
        ("ada@school.test", null, ErrorCodes.MissingPassword),
        ("ada-at-school", "secret-1", ErrorCodes.InvalidEmail),
        ("ada@school.test", "wrong", ErrorCodes.WrongPassword),
        ("nobody@school.test", "secret-1", ErrorCodes.Failure),
        ("external@school.test", "secret-1", ErrorCodes.AccountExistsWithDifferentCredentials),
    ];

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task SignIn_AnswersTheErrorCodeOfEachFailure(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        await server.AddAccountAsync("ada@school.test", "secret-1");
        // The null before the stamp is the password hash: this account has no password of its own,
        // which is what leads to the different-credentials code even though a password was sent.
        await server.Store.AddAccountAsync(new Storage.Account(Passwords.NewAccountId(), "external@school.test", "", Roles.Student, "5B", "", null, Passwords.NewStamp()));

        foreach (var (email, password, code) in FailureCases)
        {
            var response = await server.SignInAsync(email, password);

            Assert.False(response.IsSuccessStatusCode, $"{email}/{password} signed in");
            Assert.True(code == await CodeOf(response), $"{email}/{password}: expected code {code}");
        }
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task SignIn_ReturnsATokenThatOpensTheSession(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend);
        var id = await server.AddAccountAsync("Ada@School.test", "secret-1");

        // The case differs from the stored email and there are spaces around it, so sign-in
        // succeeds only if both spellings are brought to one form before the lookup.
        var response = await server.SignInAsync("  ada@school.TEST ", "secret-1");
        var body = await response.Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(id, body!.UserId);
        var session = await server.WithToken(body.Token).GetFromJsonAsync<SessionResponse>(ClassroomRoutes.Session, ClassroomJson.Options);
        Assert.Equal(id, session!.UserId);
        // No lifetime is set here, so this pins the 30 days a server gives by default, counted
        // from the test clock and compared exactly.
        Assert.Equal(server.Clock.Now.AddDays(30), session.ExpiresAt);
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task Token_IsRefusedWhenExpiredForgedOrRevoked(Backend backend)
    {
        await using var server = await TestServer.StartAsync(backend, o => o.TokenLifetime = TimeSpan.FromHours(1));
        var id = await server.AddAccountAsync("ada@school.test", "secret-1");
        var response = await server.SignInAsync("ada@school.test", "secret-1");
        var token = (await response.Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options))!.Token;

        // With a lifetime of 60 minutes, the token is tried at minute 59 and, after the next step,
        // at minute 61, one on either side of its end.
        server.Clock.Now += TimeSpan.FromMinutes(59);
        Assert.Equal(HttpStatusCode.OK, (await server.WithToken(token).GetAsync(ClassroomRoutes.Session)).StatusCode);

        server.Clock.Now += TimeSpan.FromMinutes(2);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.WithToken(token).GetAsync(ClassroomRoutes.Session)).StatusCode);

        // a token with a changed payload but the old signature, and one signed with another key
        server.Clock.Now -= TimeSpan.FromMinutes(2);
        // Swaps the ninth character for a different one: an A becomes B and anything else becomes
        // A, so the text is sure to change while its length and the rest stay the same.
        var forged = token[..8] + (token[8] == 'A' ? 'B' : 'A') + token[9..];
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.WithToken(forged).GetAsync(ClassroomRoutes.Session)).StatusCode);
        var otherKey = new TokenService(new byte[32], server.Clock, TimeSpan.FromHours(1)).Issue(id, "x").Token;
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.WithToken(otherKey).GetAsync(ClassroomRoutes.Session)).StatusCode);

        // a password reset revokes the tokens issued before it
        await server.Store.SetPasswordAsync(id, Passwords.Hash("secret-2"), Passwords.NewStamp());
        // The clock was set back to minute 59, where this token was accepted before, so expiry
        // cannot be the reason for the refusal. What changed is the account's stamp, stored
        // together with the new hash.
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.WithToken(token).GetAsync(ClassroomRoutes.Session)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", "secret-2")).StatusCode);
    }

    [Theory]
    [InlineData(Backend.Sqlite)]
    [PostgresData]
    public async Task SignIn_SlowsGuessesFromOneComputerWithoutLockingTheStudentOut(Backend backend)
    {
        // Three failures start a wait of 10 seconds, which doubles up to 30. The limit of 1000
        // failures per address is far above what this test makes, so only the wait of the account
        // and address pair can refuse a try.
        await using var server = await TestServer.StartAsync(backend, o => o.SignInLimits = new SignInLimits(3, TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30), 1000, TimeSpan.FromMinutes(15)));
        await server.AddAccountAsync("ada@school.test", "secret-1");
        await server.AddAccountAsync("bo@school.test", "secret-1");
        const string classmate = "10.0.0.7", other = "10.0.0.8";

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(ErrorCodes.WrongPassword, await CodeOf(await server.SignInFromAsync(classmate, "ada@school.test", "guess" + i)));
        }

        // the guessing computer waits; the student at another computer, and a classmate's own account, do not
        var slowed = await server.SignInFromAsync(classmate, "ada@school.test", "secret-1");
        // The password is right here, so the refusal shows that the wait is checked ahead of the
        // password and is not lifted by it.
        Assert.Equal(HttpStatusCode.TooManyRequests, slowed.StatusCode);
        Assert.Equal(ErrorCodes.TooManyAttempts, await CodeOf(slowed));
        Assert.Equal("10", slowed.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(HttpStatusCode.OK, (await server.SignInFromAsync(other, "ada@school.test", "secret-1")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInFromAsync(classmate, "bo@school.test", "secret-1")).StatusCode);

        // each further failure doubles the wait, up to the longest; a right password after the wait clears it
        server.Clock.Now += TimeSpan.FromSeconds(10);
        // The first wait has just run out, so the password is checked again. This fourth failure
        // sets a wait of 20 seconds.
        Assert.Equal(ErrorCodes.WrongPassword, await CodeOf(await server.SignInFromAsync(classmate, "ada@school.test", "guess3")));
        // At 19 of the 20 seconds even the right password is refused. One second later the next
        // guess is checked again, so a try made during the wait does not prolong it.
        server.Clock.Now += TimeSpan.FromSeconds(19);
        Assert.Equal(ErrorCodes.TooManyAttempts, await CodeOf(await server.SignInFromAsync(classmate, "ada@school.test", "secret-1")));
        server.Clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal(ErrorCodes.WrongPassword, await CodeOf(await server.SignInFromAsync(classmate, "ada@school.test", "guess4")));
        // The fifth failure would double 20 to 40 seconds, but the longest wait is 30, so 30
        // seconds are enough.
        server.Clock.Now += TimeSpan.FromSeconds(30);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInFromAsync(classmate, "ada@school.test", "secret-1")).StatusCode);
        // Had the success left the five failures standing, a later one would build on them; the
        // code here shows that the try was checked and not made to wait.
        Assert.Equal(ErrorCodes.WrongPassword, await CodeOf(await server.SignInFromAsync(classmate, "ada@school.test", "guess5")));
    }

    [Fact]
    public async Task SignIn_AClassroomBehindOneAddressGetsInButAFloodWaitsForTheMinute()
    {
        // The mark of 40 leaves room for the 30 mistakes of the class and is then reached by the
        // 10 junk tries.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.SignInLimits = SignInLimits.Default with { FailuresPerAddressPerMinute = 40 });
        const string school = "192.0.2.10";
        for (var i = 0; i < 30; i++)
        {
            await server.AddAccountAsync($"s{i}@school.test", "secret-1");
        }

        // thirty children sign in together, each mistyping once
        for (var i = 0; i < 30; i++)
        {
            // The wrong password ends in the letter l, the right one in the digit 1. Each child
            // adds one failure to the address, 30 in all, and the success that follows does not
            // take it off again.
            Assert.Equal(ErrorCodes.WrongPassword, await CodeOf(await server.SignInFromAsync(school, $"s{i}@school.test", "secret-l")));
            Assert.Equal(HttpStatusCode.OK, (await server.SignInFromAsync(school, $"s{i}@school.test", "secret-1")).StatusCode);
        }

        // junk from the same address passes the flood mark: the address waits for the minute to end
        for (var i = 0; i < 10; i++)
        {
            // Unknown accounts count too: 30 + 10 makes 40. Each junk email is used once, so no
            // pair gathers enough failures for a wait of its own.
            await server.SignInFromAsync(school, $"junk{i}@school.test", "x");
        }

        var flooded = await server.SignInFromAsync(school, "s0@school.test", "secret-1");
        Assert.Equal(ErrorCodes.TooManyAttempts, await CodeOf(flooded));
        // The same account gets in from another address at the same moment, so the block lies on
        // the address and not on the student.
        Assert.Equal(HttpStatusCode.OK, (await server.SignInFromAsync("198.51.100.1", "s0@school.test", "secret-1")).StatusCode);
        server.Clock.Now += TimeSpan.FromMinutes(1);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInFromAsync(school, "s0@school.test", "secret-1")).StatusCode);
    }

    [Fact]
    public async Task SignInFailures_ATeacherSeesAndClearsThemForTheirOwnStudentsOnly()
    {
        // With two free failures, the second wrong try of a pair already starts its wait, and both
        // students below get exactly two.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.SignInLimits = SignInLimits.Default with { FreeFailures = 2 });
        var ada = await server.AddAccountAsync("ada@school.test", "secret-1", className: "5B");
        var cy = await server.AddAccountAsync("cy@school.test", "secret-1", className: "6A");
        await server.AddAccountAsync("rowe@school.test", "secret-1", Roles.Teacher, "5B");
        var rowe = await server.ClientForAsync("rowe@school.test", "secret-1");
        foreach (var email in new[] { "ada@school.test", "cy@school.test" })
        {
            await server.SignInFromAsync("10.0.0.7", email, "wrong");
            await server.SignInFromAsync("10.0.0.7", email, "wrong");
        }

        var list = await rowe.GetFromJsonAsync<SignInFailureListResponse>(ClassroomRoutes.SignInFailures, ClassroomJson.Options);
        var row = Assert.Single(list!.Students);
        // Cy has as many failures as Ada but is in class 6A, so the teacher of 5B gets a single
        // row.
        Assert.Equal((ada, "10.0.0.7", 2), (row.UserId, row.Address, row.Failures));
        // The first wait under the default limits is 2 seconds. The clock has not moved since the
        // failures, so the end can be compared exactly.
        Assert.Equal(server.Clock.Now.AddSeconds(2), row.WaitUntil);

        // A student of another class is answered as not found, the same as one who does not exist,
        // while a student who tries to clear failures is forbidden by role.
        Assert.Equal(HttpStatusCode.NotFound, (await rowe.DeleteAsync(ClassroomRoutes.ForSignInFailures(cy))).StatusCode);
        var student = await server.ClientForAsync("ada@school.test", "secret-1");
        Assert.Equal(HttpStatusCode.Forbidden, (await student.DeleteAsync(ClassroomRoutes.ForSignInFailures(ada))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await rowe.DeleteAsync(ClassroomRoutes.ForSignInFailures(ada))).StatusCode);
        Assert.Empty((await rowe.GetFromJsonAsync<SignInFailureListResponse>(ClassroomRoutes.SignInFailures, ClassroomJson.Options))!.Students);
        // The clock still stands where the failures were made, so Ada gets in because her count
        // was cleared and not because her wait ran out. Cy's wait at the same address goes on,
        // which shows that clearing touches one student only.
        Assert.Equal(HttpStatusCode.OK, (await server.SignInFromAsync("10.0.0.7", "ada@school.test", "secret-1")).StatusCode);
        Assert.Equal(ErrorCodes.TooManyAttempts, await CodeOf(await server.SignInFromAsync("10.0.0.7", "cy@school.test", "secret-1")));
    }

    [Fact]
    public async Task SignInThrottle_LapsedCountsGoAFewPerTrySoTheTableHoldsOnlyLiveOnes()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite);
        // Reads the clock at each call, so the second loop records its failures at the time after
        // the jump.
        long Now() => Storage.ServerTime.Now(server.Clock);
        for (var i = 0; i < 200; i++)
        {
            await server.Store.RecordSignInFailureAsync($"old{i}@school.test", "10.0.0.1", Now(), Storage.ServerTime.Minute(Now()), Now() + 60_000_000);
        }

        // One row for each of the 200 pairs and one for the address they share.
        Assert.Equal(201, await server.Store.SignInRowsAsync());
        server.Clock.Now += TimeSpan.FromMinutes(5);
        // The 201 lapsed rows must be gone after 50 tries, so the tries have to remove more than
        // four rows each on average. Cleaning up fewer per try would leave old rows behind and
        // fail the final count.
        for (var i = 0; i < 50; i++)
        {
            await server.Store.RecordSignInFailureAsync($"new{i}@school.test", "10.0.0.2", Now(), Storage.ServerTime.Minute(Now()), Now() + 60_000_000);
        }

        // 50 live pairs and the live address remain; the 200 old pairs and the old address are gone
        Assert.Equal(51, await server.Store.SignInRowsAsync());
    }

    /// <summary>
    /// Reads the code from the body without looking at the status, so it fits any refusal. A body
    /// of JSON null makes it throw, which fails the test that called it. It is internal so that
    /// other test classes can use it.
    /// </summary>
    internal static async Task<int> CodeOf(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<ErrorResponse>(ClassroomJson.Options))!.Code;
}
