using System.Net;
using System.Net.Http.Json;
using Wondertrail.Contract;

namespace Wondertrail.Platform.Cloud;

/// <summary>Delivers queued writes into the local database.</summary>
public sealed class EmbeddedDocumentSink(LocalCloudDatabase database, TimeProvider? clock = null) : IDocumentSink
{
    private readonly TimeProvider clock = clock ?? TimeProvider.System;

    /// <inheritdoc/>
    public Task<(DeliveryOutcome Outcome, string? Reason)> DeliverAsync(OutboxItem item, CancellationToken cancel)
    {
        database.Store(item, clock.GetUtcNow());
        return Task.FromResult<(DeliveryOutcome, string?)>((DeliveryOutcome.Delivered, null));
    }
}

/// <summary>
/// Delivers queued writes to the classroom server under the token of the account that made them; a write made by
/// another account than the one signed in now waits until that account signs in again.
/// </summary>
public sealed class RemoteDocumentSink(HttpClient http, RemoteAuthService auth) : IDocumentSink
{
    /// <inheritdoc/>
    public async Task<(DeliveryOutcome Outcome, string? Reason)> DeliverAsync(OutboxItem item, CancellationToken cancel)
    {
        var session = auth.Session;
        if (session is null || (item.UserId is not null && item.UserId != session.UserId))
        {
            return (DeliveryOutcome.Retry, "waiting for the account to sign in");
        }

        using var request = item.IsSet
            ? new HttpRequestMessage(HttpMethod.Put, ClassroomRoutes.ForDocument(item.Collection, item.Id))
            {
                Content = JsonContent.Create(new SetDocumentRequest(item.Fields), options: ClassroomJson.Options),
            }
            : new HttpRequestMessage(HttpMethod.Post, ClassroomRoutes.ForCollection(item.Collection))
            {
                Content = JsonContent.Create(new AddDocumentRequest(item.Id, item.Fields), options: ClassroomJson.Options),
            };
        request.Headers.Authorization = new("Bearer", session.Token);

        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, cancel);
        }
        catch (HttpRequestException e)
        {
            return (DeliveryOutcome.Retry, e.Message);
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return (DeliveryOutcome.Retry, "timed out");
        }

        using (response)
        {
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                return (DeliveryOutcome.Delivered, null);
            }

            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                auth.EndRejectedSession(session.UserId);
                return (DeliveryOutcome.Retry, "the sign-in was refused");
            }

            if (status is 408 or 429 || status >= 500)
            {
                return (DeliveryOutcome.Retry, $"server answered {status}");
            }

            var error = await response.Content.ReadFromJsonAsync<ErrorResponse>(ClassroomJson.Options, cancel);
            return (DeliveryOutcome.Rejected, $"{status} {error?.Message}");
        }
    }
}
