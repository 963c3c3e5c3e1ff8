using Wondertrail.Contract;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Platform.Cloud;

/// <summary>
/// The game's cloud: the authentication service, the document store behind its outbox, and the start-up check.
/// Embedded (local database in the data folder) unless a classroom server address is given.
/// </summary>
public sealed class CloudServices : IAsyncDisposable
{
    private readonly Func<Task<DependencyStatus>> check;
    private readonly IAsyncDisposable? extra;

    private CloudServices(IAuthService auth, DocumentOutbox outbox, Func<Task<DependencyStatus>> check, IAsyncDisposable? extra, TimeProvider? clock, Uri? server, string folder)
    {
        Server = server;
        Folder = folder;
        Auth = auth;
        Outbox = outbox;
        Store = new DocumentWriter(outbox, () => auth.CurrentUser?.UserId ?? auth.LapsedUserId, clock);
        this.check = check;
        this.extra = extra;
        auth.StateChanged += (_, _) => outbox.Nudge();
    }

    /// <summary>The classroom server's address, or null for the embedded cloud.</summary>
    public Uri? Server { get; }

    /// <summary>The folder that holds the cloud's files (the data folder when it was created).</summary>
    public string Folder { get; }

    /// <summary>The authentication service.</summary>
    public IAuthService Auth { get; }

    /// <summary>The document store.</summary>
    public IDocumentStore Store { get; }

    /// <summary>The outbox the store writes through.</summary>
    public DocumentOutbox Outbox { get; }

    /// <summary>File names in the data folder.</summary>
    public const string SessionFileName = "session.json";

    /// <summary>The local accounts and documents.</summary>
    public const string LocalDatabaseFileName = "cloud.db";

    /// <summary>The queue of writes not yet delivered.</summary>
    public const string OutboxFileName = "outbox.db";

    /// <summary>The embedded cloud in <paramref name="data"/>.</summary>
    public static CloudServices CreateEmbedded(IDataFolder data, MainThreadQueue mainThread, ILog log, TimeProvider? clock = null)
    {
        var database = new LocalCloudDatabase(Path.Combine(data.Path, LocalDatabaseFileName));
        var auth = new EmbeddedAuthService(database, new SessionFile(Path.Combine(data.Path, SessionFileName)), mainThread, clock);
        var outbox = new DocumentOutbox(Path.Combine(data.Path, OutboxFileName), new EmbeddedDocumentSink(database, clock), log);
        outbox.Start();
        return new CloudServices(auth, outbox, () => Task.FromResult(DependencyStatus.Available), null, clock, null, data.Path);
    }

    /// <summary>The classroom server at <paramref name="server"/>; writes queue in <paramref name="data"/> until it has them.</summary>
    public static CloudServices CreateRemote(Uri server, IDataFolder data, MainThreadQueue mainThread, ILog log, OutboxRetry? retry = null, TimeProvider? clock = null)
    {
        var http = new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(15) };
        var auth = new RemoteAuthService(http, new SessionFile(Path.Combine(data.Path, SessionFileName)), mainThread, log, clock);
        var outbox = new DocumentOutbox(Path.Combine(data.Path, OutboxFileName), new RemoteDocumentSink(http, auth), log, retry);
        outbox.Start();
        _ = auth.VerifyRememberedSessionAsync();
        return new CloudServices(auth, outbox, () => CheckServerAsync(http), new HttpHolder(http), clock, server, data.Path);
    }

    /// <summary>
    /// Checks that the configured services answer. Completes on a worker thread with
    /// <see cref="DependencyStatus.Available"/> or the unavailable state that fits.
    /// </summary>
    public Task<DependencyStatus> CheckDependenciesAsync() => Task.Run(check);

    /// <summary>Stops the outbox's worker; undelivered writes stay on disk.</summary>
    public async ValueTask DisposeAsync()
    {
        await Outbox.DisposeAsync();
        if (extra is not null)
        {
            await extra.DisposeAsync();
        }
    }

    private static async Task<DependencyStatus> CheckServerAsync(HttpClient http)
    {
        try
        {
            // the session route answers 401 without a token: that is a server that answers.
            using var response = await http.GetAsync(ClassroomRoutes.Session);
            return (int)response.StatusCode switch
            {
                200 or 401 => DependencyStatus.Available,
                403 => DependencyStatus.UnavailablePermission,
                426 => DependencyStatus.UnavailableUpdaterequired,
                503 => DependencyStatus.UnavailableUpdating,
                _ => DependencyStatus.UnavailableOther,
            };
        }
        catch (HttpRequestException)
        {
            return DependencyStatus.UnavailableOther;
        }
        catch (TaskCanceledException)
        {
            return DependencyStatus.UnavailableOther;
        }
    }

    private sealed class HttpHolder(HttpClient http) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            http.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
