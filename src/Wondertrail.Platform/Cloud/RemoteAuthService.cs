using System.Net;
using System.Net.Http.Json;
using Wondertrail.Contract;
using Wondertrail.Platform.Logging;

namespace Wondertrail.Platform.Cloud;

/// <summary>
/// Sign-in against the classroom server. A remembered session is taken up at start without waiting for the network,
/// so a student goes straight on even offline; it is checked with the server in the background and ended if refused.
/// </summary>
public sealed class RemoteAuthService : AuthServiceBase
{
    private readonly HttpClient http;
    private readonly ILog log;

    /// <summary>Opens the service for the server at <paramref name="http"/>'s base address.</summary>
    public RemoteAuthService(HttpClient http, SessionFile sessions, MainThreadQueue mainThread, ILog log, TimeProvider? clock = null)
        : base(sessions, mainThread, clock ?? TimeProvider.System)
    {
        this.http = http;
        this.log = log;
        var remembered = sessions.Load(ServiceName, Clock.GetUtcNow());
        if (remembered is not null)
        {
            Restore(remembered);
        }
    }

    /// <summary>The name a remembered session of this server carries: its base address.</summary>
    public string ServiceName => http.BaseAddress!.ToString();

    /// <summary>Asks the server whether the remembered session still holds; ends it if the server refuses it.</summary>
    public async Task VerifyRememberedSessionAsync()
    {
        if (Session is not { } session)
        {
            return;
        }

        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, ClassroomRoutes.Session);
            request.Headers.Authorization = new("Bearer", session.Token);
            using var response = await http.SendAsync(request);
            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                log.Warning("The remembered sign-in was refused by the classroom server");
                EndRejectedSession(session.UserId);
            }
        }
        catch (HttpRequestException)
        {
            // offline: keep the session; writes wait in the outbox.
        }
        catch (TaskCanceledException)
        {
        }
    }

    /// <inheritdoc/>
    public override Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password) => Task.Run(async () =>
    {
        HttpResponseMessage response;
        try
        {
            response = await http.PostAsJsonAsync(ClassroomRoutes.SignIn, new SignInRequest(email, password), ClassroomJson.Options);
        }
        catch (HttpRequestException e)
        {
            throw new CloudException(ErrorCodes.Unreachable, "the classroom server cannot be reached: " + e.Message);
        }
        catch (TaskCanceledException)
        {
            // the client's time limit ran out: the server did not answer, which is not a cancelled sign-in.
            throw new CloudException(ErrorCodes.Unreachable, $"the classroom server did not answer within {http.Timeout.TotalSeconds:0} s");
        }

        using (response)
        {
            if ((int)response.StatusCode >= 500 || response.StatusCode == HttpStatusCode.RequestTimeout)
            {
                throw new CloudException(ErrorCodes.Unreachable, $"the classroom server answered {(int)response.StatusCode}");
            }

            if (!response.IsSuccessStatusCode)
            {
                var error = await ReadError(response);
                throw new CloudException(error?.Code ?? ErrorCodes.Failure, error?.Message ?? $"sign-in failed ({(int)response.StatusCode})");
            }

            var body = await response.Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options)
                ?? throw new CloudException(ErrorCodes.Failure, "empty sign-in answer");
            return Begin(new RememberedSession(body.UserId, body.DisplayName, body.Token, body.ExpiresAt, ServiceName));
        }
    });

    private static async Task<ErrorResponse?> ReadError(HttpResponseMessage response)
    {
        try
        {
            return await response.Content.ReadFromJsonAsync<ErrorResponse>(ClassroomJson.Options);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }
}
