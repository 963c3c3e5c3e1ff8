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
/// Delivers queued writes to the classroom server under the token of the account that made them: a write waits
/// while another account (or none) is signed in, and one made while nobody was signed in is never sent.
/// </summary>
public sealed class RemoteDocumentSink(HttpClient http, RemoteAuthService auth) : IDocumentSink
{
    /// <inheritdoc/>
    public async Task<(DeliveryOutcome Outcome, string? Reason)> DeliverAsync(OutboxItem item, CancellationToken cancel)
    {
        if (item.UserId is null)
        {
            // sending it under whoever signs in next would file it under the wrong child.
            return (DeliveryOutcome.Rejected, "written while nobody was signed in");
        }

        var session = auth.Session;
        if (session is null || item.UserId != session.UserId)
        {
            return (DeliveryOutcome.Retry, "waiting for the account to sign in");
        }

        var result = await SendAsync(item, item.Fields, session, cancel);
        if (result.Status == HttpStatusCode.BadRequest && !item.IsSet && item.Fields.ContainsKey(DocumentRules.AnsweredAtField))
        {
            // a server older than the answer time refuses the field: it gets the document as it knew it.
            var older = item.Fields.Where(f => f.Key != DocumentRules.AnsweredAtField).ToDictionary(StringComparer.Ordinal);
            result = await SendAsync(item, older, session, cancel);
        }

        return (result.Outcome, result.Reason);
    }

    private async Task<(DeliveryOutcome Outcome, string? Reason, HttpStatusCode? Status)> SendAsync(
        OutboxItem item, IReadOnlyDictionary<string, DocumentValue> fields, RememberedSession session, CancellationToken cancel)
    {
        using var request = item.IsSet
            ? new HttpRequestMessage(HttpMethod.Put, ClassroomRoutes.ForDocument(item.Collection, item.Id))
            {
                Content = JsonContent.Create(new SetDocumentRequest(fields), options: ClassroomJson.Options),
            }
            : new HttpRequestMessage(HttpMethod.Post, ClassroomRoutes.ForCollection(item.Collection))
            {
                Content = JsonContent.Create(new AddDocumentRequest(item.Id, fields), options: ClassroomJson.Options),
            };
        request.Headers.Authorization = new("Bearer", session.Token);

        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, cancel);
        }
        catch (HttpRequestException e)
        {
            return (DeliveryOutcome.Retry, e.Message, null);
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return (DeliveryOutcome.Retry, "timed out", null);
        }

        using (response)
        {
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                return (DeliveryOutcome.Delivered, null, response.StatusCode);
            }

            if (response.StatusCode == HttpStatusCode.Unauthorized)
            {
                auth.EndRejectedSession(session.UserId);
                return (DeliveryOutcome.Retry, "the sign-in was refused", response.StatusCode);
            }

            if (status is 408 or 429 || status >= 500)
            {
                return (DeliveryOutcome.Retry, $"server answered {status}", response.StatusCode);
            }

            ErrorResponse? error = null;
            try
            {
                error = await response.Content.ReadFromJsonAsync<ErrorResponse>(ClassroomJson.Options, cancel);
            }
            catch (System.Text.Json.JsonException)
            {
            }

            return (DeliveryOutcome.Rejected, $"{status} {error?.Message}", response.StatusCode);
        }
    }
}
