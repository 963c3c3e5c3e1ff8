/*
 * Stress-tests answer delivery inside one process: RunAsync starts a SwitchedServer on a loopback
 * port, creates the accounts through its store, then runs two loops side by side. One loop stops
 * and starts the server, the other plays turns through a Game and notes each answer in a list with
 * its account, time and server state. At the end that list is compared with the documents read
 * straight from the server's store. The order matters: the switching loop has to finish with the
 * server up before the outbox is drained, and the store is read before the last stop. The exit
 * code is 0 only when the verdict is good.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Wondertrail.Classroom;
using Wondertrail.Classroom.Admin;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;
using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;

namespace Wondertrail.ClassroomBench;

/// <summary>
/// Three accounts take turns on one computer against a classroom server that is stopped and started at random;
/// now and then a child's password is reset in the middle of their turn (the server then refuses their session while
/// they play on), and now and then the game itself is closed and started again. Afterwards every answer must be stored exactly once,
/// under the account that gave it, with the time it was given.
/// usage: Wondertrail.ClassroomBench soak [--minutes 4] [--seed 7]
/// </summary>
internal static class Soak
{
    private static readonly string[] Accounts = ["ada@soak.test", "ben@soak.test", "cleo@soak.test"];

    public static async Task<int> RunAsync(string[] args)
    {
        var minutes = double.Parse(Arg(args, "--minutes") ?? "4", CultureInfo.InvariantCulture);
        var random = new Random(int.Parse(Arg(args, "--seed") ?? "7", CultureInfo.InvariantCulture));
        var serverFolder = Directory.CreateTempSubdirectory("classroom-soak-server-").FullName;
        var gameFolder = new DataFolder(Directory.CreateTempSubdirectory("classroom-soak-game-").FullName);
        // Chosen once and kept for the whole run, because each restarted server must be reachable
        // at the address the game was given.
        var port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        // One clock shared by each Game in turn, so the answer time set here carries over a game
        // restart.
        var clock = new SettableClock();
        var retry = new OutboxRetry(TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(2));

        var server = new SwitchedServer(serverFolder, port);
        await server.StartAsync();
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        // The password each account has at the moment. It has to stay in step with the server,
        // since the next sign-in uses it.
        var passwords = Accounts.ToDictionary(a => a, a => "pw-" + a, StringComparer.Ordinal);
        // Bound to the store of the first start. It is used only before the switching begins,
        // because each later StartAsync puts a new store in its place.
        var admin = new AdminCommands(server.Store!, TextWriter.Null, TextReader.Null);
        foreach (var email in Accounts)
        {
            ids[email] = (await admin.CreateAsync(email, passwords[email], Roles.Student, "5B", string.Empty, null)).Account!.Id;
        }

        var game = new Game(address, gameFolder, retry, clock);
        // The expected side of the final comparison. The question text is the key; ServerUp feeds
        // only the printed count.
        var given = new List<(string Question, string UserId, DateTimeOffset AnsweredAt, bool ServerUp)>();
        var stopwatch = Stopwatch.StartNew();
        var duration = TimeSpan.FromMinutes(minutes);
        using var stop = new CancellationTokenSource();
        // The delays ignore the stop token, which is looked at only between passes. A pass that
        // has begun therefore ends with StartAsync, and the server is never left down by the
        // cancellation.
        var switching = Task.Run(async () =>
        {
            // the server's own life: up for 1 to 6 s, down for 1 to 4 s, until the end.
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(TimeSpan.FromSeconds(1 + (random.NextDouble() * 5)), CancellationToken.None);
                await server.StopAsync();
                await Task.Delay(TimeSpan.FromSeconds(1 + (random.NextDouble() * 3)), CancellationToken.None);
                await server.StartAsync();
            }
        });

        var turns = 0;
        var restarts = 0;
        var resets = 0;
        // The turn loop draws from a generator of its own, so its draws do not mix with those of
        // the switching task on another thread.
        var turnRandom = new Random(random.Next());
        while (stopwatch.Elapsed < duration)
        {
            var email = Accounts[turns % Accounts.Length];
            turns++;
            await game.SignInAsync(email, passwords[email]);
            var answers = 3 + turnRandom.Next(10);
            // About 15% of turns plan a reset at the middle answer: with 7 answers it comes at
            // index 3, after three answers. In the other turns -1 matches no index.
            var resetAt = turnRandom.NextDouble() < 0.15 ? answers / 2 : -1;
            for (var i = 0; i < answers; i++)
            {
                // When the server is down the reset returns false, the noted password stays as it
                // was, and this turn makes no second attempt.
                if (i == resetAt && await server.ResetPasswordAsync(email, passwords[email] + "+"))
                {
                    passwords[email] += "+";
                    resets++;
                }

                await Task.Delay(50 + turnRandom.Next(400));
                var question = $"{email} turn {turns} answer {i}";
                // Set before Answer, and unchanged until the next answer, so the time noted in the
                // list is the one the game's clock shows.
                clock.Now = DateTimeOffset.UtcNow;
                game.Answer(question);
                given.Add((question, ids[email], clock.Now, server.IsUp));
            }

            game.Cloud.Auth.SignOut();
            if (turnRandom.NextDouble() < 0.25)
            {
                // The old game is disposed completely before the new one opens the same data
                // folder, so the two never work on it at once.
                await game.DisposeAsync();
                game = new Game(address, gameFolder, retry, clock);
                restarts++;
            }
        }

        // Waits for the current pass to end, which can take some 10 s: up to 6 s up and 4 s down,
        // plus the stop and start themselves.
        await stop.CancelAsync();
        await switching;
        if (!server.IsUp)
        {
            await server.StartAsync();
        }

        // the server stays up now: each child signs in once more, and what is theirs goes out.
        var drain = Stopwatch.StartNew();
        // The time limit is checked only after all three accounts had their turn, at least 4.5 s
        // per round, so the loop can overrun it by a round. Answers still pending then make the
        // verdict fail.
        while (game.Cloud.Outbox.PendingCount > 0 && drain.Elapsed < TimeSpan.FromMinutes(2))
        {
            foreach (var email in Accounts)
            {
                await game.SignInAsync(email, passwords[email]);
                await Task.Delay(1500);
                game.Cloud.Auth.SignOut();
            }
        }

        // Both counts are taken while the game is still alive, as its outbox goes away with it.
        var pending = game.Cloud.Outbox.PendingCount;
        var rejected = game.Cloud.Outbox.Rejected.Count;
        await game.DisposeAsync();

        var stored = new List<StoredDocument>();
        // Reads the store page by page, passing the last Seq as the next cursor. A page with fewer
        // than 500 documents ends the loop, so exactly 1,000 documents take three calls, the last
        // one empty.
        long? cursor = null;
        while (true)
        {
            var page = await server.Store!.ListDocumentsAsync("user", null, cursor, 500);
            stored.AddRange(page);
            if (page.Count < 500)
            {
                break;
            }

            cursor = page[^1].Seq;
        }

        // Groups the stored documents by question text; a group with more than one entry is an
        // answer stored twice.
        var byQuestion = stored.Select(d => (Doc: d, Fields: JsonSerializer.Deserialize<Dictionary<string, DocumentValue>>(d.FieldsJson, ClassroomJson.Options)!))
            .GroupBy(d => d.Fields["Question1"].Text!).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        var missing = given.Count(g => !byQuestion.ContainsKey(g.Question));
        var duplicated = byQuestion.Values.Count(v => v.Count > 1);
        // An answer that was not stored at all is skipped here and in the time check, so it counts
        // only as missing. One bad copy among several is enough to count.
        var misfiled = given.Count(g => byQuestion.TryGetValue(g.Question, out var docs) && docs.Any(d => d.Doc.OwnerId != g.UserId));
        var wrongTime = given.Count(g => byQuestion.TryGetValue(g.Question, out var docs) && docs.Any(d => d.Fields[DocumentRules.AnsweredAtField].Time != g.AnsweredAt));
        var unknown = byQuestion.Keys.Count(q => given.All(g => g.Question != q));
        // Seconds from the answer to the timestamp of its first listed copy, so time spent waiting
        // for the server or for the child's next sign-in is included. Sorted, because the
        // percentiles below are picked by index.
        var delays = given.Where(g => byQuestion.ContainsKey(g.Question))
            .Select(g => (byQuestion[g.Question][0].Fields[DocumentRules.TimestampField].Time - g.AnsweredAt).TotalSeconds).Order().ToArray();
        // Stopped only now because the listing above needs the running server's store, and before
        // the server's folder is deleted.
        await server.StopAsync();

        Console.WriteLine($"soak: {stopwatch.Elapsed.TotalMinutes:0.0} min, {Accounts.Length} accounts, {turns} turns, {server.Starts} server starts, {resets} passwords reset mid-turn, {restarts} game restarts");
        Console.WriteLine($"answers given: {given.Count} ({given.Count(g => !g.ServerUp)} while the server was down)");
        Console.WriteLine($"stored: {stored.Count}; missing {missing}, stored twice {duplicated}, under another account {misfiled}, wrong answer time {wrongTime}, unknown {unknown}");
        Console.WriteLine($"outbox after the last sign-ins: {pending} pending, {rejected} set aside");
        if (delays.Length > 0)
        {
            // With 200 delays the median is index 100, the 99th percentile index 198 and the
            // longest index 199.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"answer to arrival: median {delays[delays.Length / 2]:0.0} s, 99th percentile {delays[(int)(delays.Length * 0.99)]:0.0} s, longest {delays[^1]:0.0} s"));
        }

        Directory.Delete(serverFolder, true);
        Directory.Delete(gameFolder.Path, true);
        var ok = missing == 0 && duplicated == 0 && misfiled == 0 && wrongTime == 0 && unknown == 0 && pending == 0 && rejected == 0;
        Console.WriteLine(ok ? "verdict: every answer stored exactly once under its account with its answer time" : "verdict: FAILED");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Returns the argument after the first match of the name, or null when the name is absent or
    /// comes last, so "soak --minutes" falls back to 4.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is closed on return, which
        // frees that port for the server to bind.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>The game's cloud on one computer, with a main thread of its own that runs the frames.</summary>
    private sealed class Game : IAsyncDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private readonly Task frames;

        public Game(Uri address, DataFolder folder, OutboxRetry retry, TimeProvider clock)
        {
            var runtime = new GameRuntime(new RuntimeServices { Log = new Log(), Prefs = new MemoryPreferences(), Data = folder });
            Cloud = CloudServices.CreateRemote(address, folder, runtime.MainThread, runtime.Log, retry, clock);
            // Each frame reports a fixed 1/60 s whatever time really passed; the 16 ms wait holds
            // the loop to roughly 60 frames a second.
            frames = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    runtime.Tick(1 / 60f);
                    await Task.Delay(16);
                }
            });
        }

        public CloudServices Cloud { get; }

        /// <summary>Signs in as a child would: when the server cannot be reached, waits a moment and tries again.</summary>
        public async Task SignInAsync(string email, string password)
        {
            // There is no limit on attempts, so a sign-in during an outage lasts until the server
            // is back. An error code other than the two caught below leaves the method and ends
            // the run.
            while (true)
            {
                try
                {
                    await Cloud.Auth.SignInWithEmailAndPasswordAsync(email, password);
                    return;
                }
                catch (CloudException e) when (e.ErrorCode is ErrorCodes.Unreachable or ErrorCodes.Failure)
                {
                    await Task.Delay(300);
                }
            }
        }

        /// <summary>
        /// The task is dropped, so the turn goes on without waiting for the server, and a lost
        /// answer shows only in the final counts. UserID is the same for all accounts; the
        /// ownership check goes by the stored document's OwnerId instead.
        /// </summary>
        public void Answer(string question) => _ = Cloud.Store.Collection("user").AddAsync(new Dictionary<string, object?>
        {
            ["UserID"] = "u",
            ["StudentID"] = "s",
            ["Teacher"] = "Rowe",
            ["grade"] = "5",
            ["Year"] = "2030",
            ["School"] = "Hill",
            ["Question1"] = question,
            ["Correct1"] = "North",
            ["Incorrect1"] = string.Empty,
            ["myTimestamp"] = Cloud.Store.ServerTimestamp,
            ["lab"] = "magnetic",
        });

        public async ValueTask DisposeAsync()
        {
            // The frame loop is ended and awaited first, so no Tick runs while the cloud is being
            // disposed. The token source goes last because the loop reads it.
            await stop.CancelAsync();
            await frames;
            await Cloud.DisposeAsync();
            stop.Dispose();
        }
    }

    /// <summary>A classroom server on a fixed port and data folder that can be stopped and started again.</summary>
    private sealed class SwitchedServer(string folder, int port)
    {
        /// <summary>
        /// Lets one start, stop or reset run at a time, so a reset never meets a server that is
        /// half stopped.
        /// </summary>
        private readonly SemaphoreSlim gate = new(1);
        private WebApplication? app;

        /// <summary>
        /// Replaced at each start and left in place by a stop, so it is meant to be read afresh
        /// while the server is up.
        /// </summary>
        public IClassroomStore? Store { get; private set; }

        public int Starts { get; private set; }

        /// <summary>
        /// Read without the gate. It turns true once the app is built, shortly before it has
        /// started, and false only after it has been disposed.
        /// </summary>
        public bool IsUp => app is not null;

        public async Task StartAsync()
        {
            await gate.WaitAsync();
            try
            {
                // Folder, port and token key are the same at each start, so a restarted server
                // carries on with the same data and key. The failure limits are set high because
                // all sign-ins come from one loopback address.
                var options = new ClassroomOptions
                {
                    DataFolder = folder,
                    Port = port,
                    SignInLimits = SignInLimits.Default with { FreeFailures = 100_000, FailuresPerAddressPerMinute = 100_000 },
                    TokenKey = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray(),
                };
                app = await ClassroomServer.BuildAsync(options);
                await app.StartAsync();
                Store = app.Services.GetRequiredService<IClassroomStore>();
                Starts++;
            }
            finally
            {
                gate.Release();
            }
        }

        /// <summary>Resets a password as the admin command does, when the server is up; false when it is down.</summary>
        public async Task<bool> ResetPasswordAsync(string email, string password)
        {
            await gate.WaitAsync();
            try
            {
                if (app is null)
                {
                    return false;
                }

                // Built for each call, because the store changes with each start. The new password
                // reaches the command as one line of its input reader, and exit code 0 counts as
                // success.
                var reset = new AdminCommands(Store!, TextWriter.Null, new StringReader(password + "\n"));
                return await reset.RunAsync(new CommandLine(["reset-password", "--email", email, "--password-stdin"])) == 0;
            }
            finally
            {
                gate.Release();
            }
        }

        public async Task StopAsync()
        {
            await gate.WaitAsync();
            try
            {
                // Stopping a server that is already down does nothing.
                if (app is not null)
                {
                    await app.StopAsync();
                    await app.DisposeAsync();
                    app = null;
                }
            }
            finally
            {
                gate.Release();
            }
        }
    }

    /// <summary>The game's clock, set to the wall clock at each answer so the answer time is known exactly.</summary>
    private sealed class SettableClock : TimeProvider
    {
        /// <summary>
        /// Null until the first answer, when the wall clock is used. After that the clock stands
        /// still at the last value set.
        /// </summary>
        private DateTimeOffset? now;

        public DateTimeOffset Now
        {
            get => now ?? DateTimeOffset.UtcNow;
            set => now = value;
        }

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
