/*
 * Runs several servers on one PostgreSQL database and checks that they behave as one. The first
 * test makes its own schema and token key, starts three server processes, puts them under load
 * while one is killed, and compares the ids that were sent and acknowledged with those stored;
 * then it tries the sign-in throttle across two survivors. The second alternates one account's
 * writes between two test servers. State passes between the servers through the database, so a
 * limit counted in one server's memory would fail here.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Npgsql;
using Wondertrail.Classroom.Admin;
using Wondertrail.Contract;
using Wondertrail.Testing;

namespace Wondertrail.Classroom.Tests;

/// <summary>Three server processes on one PostgreSQL database, as a district runs them behind a load balancer.</summary>
public sealed class ScaleOutTests
{
    /// <summary>
    /// Accounts that send load, s0 to s23. One more, s24, is created beside them and kept for the
    /// throttle check, so that its sign-in record is untouched until then.
    /// </summary>
    private const int Students = 24;

    [Theory]
    [PostgresData]
    public async Task ThreeInstances_OneKilledMidLoad_NothingAcknowledgedIsLostOrDoubledAndLimitsHoldAcrossThem(Backend backend)
    {
        Assert.Equal(Backend.Postgres, backend);
        // A schema of its own keeps this run apart from others on the same database. The leading
        // "t" is needed because a GUID can begin with a digit, which an unquoted SQL name must
        // not.
        var schema = "t" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(PostgresDataAttribute.PostgresConnection))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", admin);
            await create.ExecuteNonQueryAsync();
        }

        // The search path makes unqualified table names resolve to the new schema, for the test's
        // own store and for the servers alike. The pool limit applies in each process separately.
        var postgres = new NpgsqlConnectionStringBuilder(PostgresDataAttribute.PostgresConnection) { SearchPath = schema, MaxPoolSize = 40 }.ToString();
        var folder = Directory.CreateTempSubdirectory("classroom-scale-").FullName;
        var key = Path.Combine(folder, "token.key");
        var options = new ClassroomOptions { PostgresConnectionString = postgres, DataFolder = folder };
        // Opened before the servers start, so the schema is prepared and the accounts exist when
        // the three processes come up together.
        await using (var store = await ClassroomServer.OpenStoreAsync(options))
        {
            var admin = new AdminCommands(store, TextWriter.Null, TextReader.Null);
            await Parallel.ForAsync(0, Students + 1, async (i, _) => await admin.CreateAsync($"s{i}@district.test", "secret-" + i, Roles.Student, "5B", $"S{i}", null));
        }

        // The instances get separate data folders but one token key file. The write rate is raised
        // far above the load, because a 429 would fail the assertion in the send loop, and the
        // loopback proxy is trusted so that the forwarded address in SignInFromAsync counts.
        string[] Serve(string data) => ["--data-dir", data, "--token-key-file", key, "--trusted-proxy", "127.0.0.1", "--writes-per-minute", "100000"];
        var instances = await Task.WhenAll(Enumerable.Range(0, 3).Select(i => ServerProcess.StartAsync(postgres, Serve(Path.Combine(folder, $"i{i}")))));
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

            // a sign-in on one instance is good on the others (they share the token key and the accounts)
            var tokens = await Task.WhenAll(Enumerable.Range(0, Students).Select(async i =>
            {
                var response = await http.PostAsJsonAsync(new Uri(instances[i % 3].Address, ClassroomRoutes.SignIn), new SignInRequest($"s{i}@district.test", "secret-" + i), ClassroomJson.Options);
                response.EnsureSuccessStatusCode();
                return (await response.Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options))!.Token;
            }));

            // each student sends answers one after another to the next instance; a failed send goes again, same id, to the next
            var acknowledged = new ConcurrentBag<string>();
            // Filled before the first try, because a document can be stored although its reply is
            // lost: such an id may be missing from acknowledged but must be found here.
            var sent = new ConcurrentBag<string>();
            var failovers = 0;
            using var stop = new CancellationTokenSource();
            var load = Enumerable.Range(0, Students).Select(i => Task.Run(async () =>
            {
                var target = i;
                // Stop is looked at only between documents, so an id already begun is retried
                // until it is acknowledged.
                while (!stop.IsCancellationRequested)
                {
                    var id = Documents.NewId();
                    sent.Add(id);
                    while (true)
                    {
                        // The target moves on with each try, successful or not: student 1 goes to
                        // instances 1, 2, 0, 1. The message is built anew because HttpClient does
                        // not send the same one twice.
                        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(instances[target++ % 3].Address, ClassroomRoutes.ForCollection("user")))
                        {
                            Content = JsonContent.Create(new AddDocumentRequest(id, Documents.Answer($"question {i}")), options: ClassroomJson.Options),
                        };
                        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", tokens[i]);
                        try
                        {
                            using var response = await http.SendAsync(request);
                            // 200 counts as well as 201: it is the reply to a repeat whose first
                            // try was stored but never acknowledged.
                            if (response.StatusCode is HttpStatusCode.Created or HttpStatusCode.OK)
                            {
                                acknowledged.Add(id);
                                break;
                            }

                            // Only server errors are worth another try. Another status fails the
                            // assertion, which the catch below does not take, so it ends this
                            // student's task and surfaces when the load is awaited.
                            Assert.True((int)response.StatusCode >= 500, $"refused: {response.StatusCode}");
                        }
                        catch (HttpRequestException)
                        {
                        }

                        // Reached only after a server error or a broken connection, since success
                        // leaves the loop. The students run in parallel, hence the interlocked
                        // count.
                        Interlocked.Increment(ref failovers);
                    }
                }
            })).ToArray();

            await Task.Delay(TimeSpan.FromSeconds(1.5));
            // Killed halfway, with load for 1.5 seconds before and after, so that sends are under
            // way when it dies and the other two must carry on.
            instances[1].Kill();
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            await stop.CancelAsync();
            // Brings up failed assertions from the students' tasks. Once it returns, nothing adds
            // to the bags or the counter, so the checks below see final values.
            await Task.WhenAll(load).Within();

            var reader = await ClassroomServer.OpenStoreAsync(options);
            await using (reader)
            {
                var stored = await reader.ListDocumentsAsync("user", null, null, 1_000_000);
                var storedIds = stored.Select(d => d.Id).ToList();
                Assert.Equal(storedIds.Count, storedIds.Distinct().Count());
                // Each acknowledged id must be stored and each stored id must have been sent. An
                // id that is stored but not acknowledged would pass, as that is what a lost reply
                // leaves.
                Assert.Empty(acknowledged.Except(storedIds));
                Assert.Empty(storedIds.Except(sent));
                // This check and the next keep the test from passing idly, with hardly any load or
                // with a kill that no student noticed.
                Assert.True(acknowledged.Count > 100, $"only {acknowledged.Count} answers acknowledged");
                Assert.True(failovers > 0, "no send met the killed instance");
            }

            // the sign-in throttle counts across instances: five failures on one, the next try on another waits
            for (var i = 0; i < 5; i++)
            {
                Assert.Equal(HttpStatusCode.Unauthorized, (await SignInFromAsync(http, instances[0].Address, "s24@district.test", "wrong")).StatusCode);
            }

            // The password is right this time, so the refusal can only come from the five failures
            // counted on the other instance.
            var slowed = await SignInFromAsync(http, instances[2].Address, "s24@district.test", "secret-24");
            Assert.Equal(HttpStatusCode.TooManyRequests, slowed.StatusCode);
            Assert.Equal(ErrorCodes.TooManyAttempts, await SignInTests.CodeOf(slowed));
        }
        finally
        {
            // The processes go first, because they use the schema and the folder that are removed
            // after them.
            foreach (var instance in instances)
            {
                await instance.DisposeAsync();
            }

            await using var admin = new NpgsqlConnection(PostgresDataAttribute.PostgresConnection);
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", admin);
            await drop.ExecuteNonQueryAsync();
            Directory.Delete(folder, true);
        }
    }

    [Theory]
    [PostgresData]
    public async Task TwoInstances_ShareEachAccountsWriteQuota(Backend backend)
    {
        await using var first = await TestServer.StartAsync(backend, o => o.WriteQuotas = o.WriteQuotas with { WritesPerMinute = 4 });
        // Shares the first server's database, so the account and the token made there are good
        // here too.
        await using var second = await TestServer.StartAsync(backend, o => o.WriteQuotas = o.WriteQuotas with { WritesPerMinute = 4 }, shareWith: first);
        await first.AddAccountAsync("ada@school.test", "secret-1");
        var token = (await (await first.SignInAsync("ada@school.test", "secret-1")).Content.ReadFromJsonAsync<SignInResponse>(ClassroomJson.Options))!.Token;
        var clients = new[] { first.WithToken(token), second.WithToken(token) };

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
        {
            statuses.Add((await clients[i % 2].PostAsJsonAsync(ClassroomRoutes.ForCollection("user"), new AddDocumentRequest(Documents.NewId(), Documents.Answer()), ClassroomJson.Options)).StatusCode);
        }

        // The writes alternate, so each server receives three. Counting alone, each would stay
        // below its limit of 4 and all six would pass; a shared count refuses the fifth and sixth.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Created, 4), HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
    }

    private static async Task<HttpResponseMessage> SignInFromAsync(HttpClient http, Uri instance, string email, string password)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(instance, ClassroomRoutes.SignIn))
        {
            Content = JsonContent.Create(new SignInRequest(email, password), options: ClassroomJson.Options),
        };
        // The same forwarded address on each call makes the instances see one client, whichever of
        // them is asked.
        request.Headers.Add("X-Forwarded-For", "203.0.113.5");
        return await http.SendAsync(request);
    }
}
