using System.Net;
using System.Net.Http.Headers;
using Wondertrail.Contract;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Logging;

namespace Wondertrail.Game.Cloud;

/// <summary>
/// Sends the crash report files of the data folder to the classroom server, in the background, with the signed-in
/// account's token. A file the server took moves to "sent", one it refused for good to "refused"; the rest wait for
/// the next report or sign-in. Each report carries its own id, so one sent twice is stored once.
/// </summary>
public sealed class CrashReportUploader
{
    private readonly HttpClient http;
    private readonly Func<string?> token;
    private readonly ILog log;
    private readonly SemaphoreSlim gate = new(1, 1);
    private int waiting;

    /// <summary>Uploads to <paramref name="http"/>'s server with the token <paramref name="token"/> gives (null while signed out).</summary>
    public CrashReportUploader(HttpClient http, Func<string?> token, ILog log)
    {
        this.http = http;
        this.token = token;
        this.log = log;
    }

    /// <summary>The uploader for the remote cloud: the server's address and the remembered session's token.</summary>
    public static CrashReportUploader For(Uri server, IAuthService auth, ILog log) =>
        new(new HttpClient { BaseAddress = server, Timeout = TimeSpan.FromSeconds(15) }, () => (auth as AuthServiceBase)?.Session?.Token, log);

    /// <summary>Starts a pass over <paramref name="folder"/> on a worker thread; returns the pass.</summary>
    public Task Upload(string folder)
    {
        // one pass at a time; a request during a pass makes one more pass afterwards.
        if (Interlocked.Exchange(ref waiting, 1) == 1)
        {
            return Task.CompletedTask;
        }

        return Task.Run(async () =>
        {
            await gate.WaitAsync();
            try
            {
                Volatile.Write(ref waiting, 0);
                await PassAsync(folder);
            }
            finally
            {
                gate.Release();
            }
        });
    }

    private async Task PassAsync(string folder)
    {
        if (token() is not { } bearer || !Directory.Exists(folder))
        {
            return;
        }

        foreach (var file in Directory.GetFiles(folder, "crash-*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, ClassroomRoutes.CrashReports)
                {
                    Content = new StringContent(await File.ReadAllTextAsync(file), System.Text.Encoding.UTF8, "application/json"),
                };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
                using var response = await http.SendAsync(request);
                if (response.IsSuccessStatusCode)
                {
                    Move(file, "sent");
                }
                else if (response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge)
                {
                    log.Warning($"Crash report {Path.GetFileName(file)} refused by the server ({(int)response.StatusCode})");
                    Move(file, "refused");
                }
                else
                {
                    return;
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
            {
                // the server is away: the reports wait on disk for the next pass.
                return;
            }
        }
    }

    private static void Move(string file, string into)
    {
        var folder = Path.Combine(Path.GetDirectoryName(file)!, into);
        Directory.CreateDirectory(folder);
        File.Move(file, Path.Combine(folder, Path.GetFileName(file)), overwrite: true);
    }
}
