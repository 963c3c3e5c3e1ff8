using System.Text.Json;

namespace Wondertrail.Platform.Cloud;

/// <summary>A remembered sign-in: the account and its token, never the password.</summary>
/// <param name="UserId">The account id.</param>
/// <param name="DisplayName">Its display name.</param>
/// <param name="Token">The bearer token (or the local session token of the embedded service).</param>
/// <param name="ExpiresAt">When the token stops being accepted.</param>
/// <param name="Service">The server address the token belongs to, or "embedded".</param>
public sealed record RememberedSession(string UserId, string DisplayName, string Token, DateTimeOffset ExpiresAt, string Service);

/// <summary>The file that keeps a remembered sign-in between runs: owner read/write only, replaced atomically.</summary>
public sealed class SessionFile(string path)
{
    /// <summary>The file's path.</summary>
    public string Path { get; } = path;

    /// <summary>The remembered session for <paramref name="service"/> that has not expired, or null.</summary>
    public RememberedSession? Load(string service, DateTimeOffset now)
    {
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }

            var session = JsonSerializer.Deserialize<RememberedSession>(File.ReadAllText(Path));
            return session is not null && session.Service == service && session.ExpiresAt > now ? session : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Remembers a sign-in.</summary>
    public void Save(RememberedSession session) => PrivateFile.WriteAllText(Path, JsonSerializer.Serialize(session));

    /// <summary>Forgets the sign-in.</summary>
    public void Clear() => File.Delete(Path);
}
