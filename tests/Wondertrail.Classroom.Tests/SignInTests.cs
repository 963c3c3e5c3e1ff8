using System.Net;
using System.Net.Http.Json;
using Wondertrail.Classroom.Security;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests;

public sealed class SignInTests
{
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

        var response = await server.SignInAsync("  ada@school.TEST ", "secret-1");
        var body = await response.Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(id, body!.UserId);
        var session = await server.WithToken(body.Token).GetFromJsonAsync<SessionResponse>(ClassroomRoutes.Session, ClassroomJson.Options);
        Assert.Equal(id, session!.UserId);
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

        server.Clock.Now += TimeSpan.FromMinutes(59);
        Assert.Equal(HttpStatusCode.OK, (await server.WithToken(token).GetAsync(ClassroomRoutes.Session)).StatusCode);

        server.Clock.Now += TimeSpan.FromMinutes(2);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.WithToken(token).GetAsync(ClassroomRoutes.Session)).StatusCode);

        // a token with a changed payload but the old signature, and one signed with another key
        server.Clock.Now -= TimeSpan.FromMinutes(2);
        var forged = token[..8] + (token[8] == 'A' ? 'B' : 'A') + token[9..];
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.WithToken(forged).GetAsync(ClassroomRoutes.Session)).StatusCode);
        var otherKey = new TokenService(new byte[32], server.Clock, TimeSpan.FromHours(1)).Issue(id, "x").Token;
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.WithToken(otherKey).GetAsync(ClassroomRoutes.Session)).StatusCode);

        // a password reset revokes the tokens issued before it
        await server.Store.SetPasswordAsync(id, Passwords.Hash("secret-2"), Passwords.NewStamp());
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.WithToken(token).GetAsync(ClassroomRoutes.Session)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", "secret-2")).StatusCode);
    }

    [Fact]
    public async Task SignIn_LocksAnAccountAfterRepeatedFailuresUntilTheWindowEnds()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.SignInLimits = new SignInLimits(1000, 3, TimeSpan.FromMinutes(10)));
        await server.AddAccountAsync("ada@school.test", "secret-1");
        await server.AddAccountAsync("bo@school.test", "secret-1");

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(ErrorCodes.WrongPassword, await CodeOf(await server.SignInAsync("ada@school.test", "guess" + i)));
        }

        var locked = await server.SignInAsync("ada@school.test", "secret-1");
        Assert.Equal(HttpStatusCode.TooManyRequests, locked.StatusCode);
        Assert.Equal(ErrorCodes.Failure, await CodeOf(locked));
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("bo@school.test", "secret-1")).StatusCode);

        server.Clock.Now += TimeSpan.FromMinutes(11);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", "secret-1")).StatusCode);
    }

    [Fact]
    public async Task SignIn_ThrottlesAnAddressThatTriesTooOften()
    {
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.SignInLimits = new SignInLimits(5, 100, TimeSpan.FromMinutes(1)));
        await server.AddAccountAsync("ada@school.test", "secret-1");

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", "secret-1")).StatusCode);
        }

        var throttled = await server.SignInAsync("ada@school.test", "secret-1");
        Assert.Equal(HttpStatusCode.TooManyRequests, throttled.StatusCode);
        Assert.Equal(ErrorCodes.Failure, await CodeOf(throttled));

        server.Clock.Now += TimeSpan.FromMinutes(1);
        Assert.Equal(HttpStatusCode.OK, (await server.SignInAsync("ada@school.test", "secret-1")).StatusCode);
    }

    internal static async Task<int> CodeOf(HttpResponseMessage response) =>
        (await response.Content.ReadFromJsonAsync<ErrorResponse>(ClassroomJson.Options))!.Code;
}
