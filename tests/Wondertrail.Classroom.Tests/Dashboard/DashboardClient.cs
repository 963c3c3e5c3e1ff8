/*
 * Lets tests call the dashboard over HTTP as a signed-in user, without a browser. SignInAsync
 * trades e-mail and password for a token, posts it to the session route so that the cookie lands
 * in this client's own container, and derives the form key from the same token. PostAsync adds
 * that key to each form.
 */
using System.Net;
using System.Net.Http.Json;
using Wondertrail.Classroom.Dashboard;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Tests.Dashboard;

/// <summary>A browser-like client of the dashboard: signed in through the page's own two calls, holding the cookie.</summary>
internal sealed class DashboardClient(HttpClient client, string formKey)
{
    public HttpClient Http => client;

    public string FormKey => formKey;

    public static async Task<DashboardClient> SignInAsync(TestServer server, string email, string password)
    {
        var signIn = await server.SignInAsync(email, password);
        signIn.EnsureSuccessStatusCode();
        var token = (await signIn.Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options))!.Token;
        // Redirects are handed back instead of followed, and a separate container keeps two
        // teachers' sessions apart in one test.
        var handler = new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false };
        var client = new HttpClient(handler) { BaseAddress = server.Address };
        var session = await client.PostAsJsonAsync("/dashboard/session", new { token });
        Assert.Equal(HttpStatusCode.NoContent, session.StatusCode);
        return new DashboardClient(client, DashboardEndpoints.FormKey(token));
    }

    public Task<HttpResponseMessage> PostAsync(string path, params (string Name, string Value)[] fields) =>
        client.PostAsync(path, new FormUrlEncodedContent([new("form-key", formKey), .. fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value))]));
}
