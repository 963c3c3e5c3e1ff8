/*
 * Runs the embedded cloud, accounts, session and document store together, on a temporary data
 * folder. Tests create the services from one runtime's folder, main-thread queue and log.
 * Disposing the services and creating them again on the same folder acts as a restart, so only
 * what was written to disk carries over. Callbacks meant for the main thread wait in the queue
 * until the test calls Tick, which lets a test check the state before and after. Stored documents
 * are read back by opening the database file directly.
 */
using Wondertrail.Contract;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Storage;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Cloud;

public sealed class EmbeddedCloudTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("cloud-test-").FullName;
    private readonly CaptureLogSink capture = new();
    private readonly GameRuntime runtime;

    public EmbeddedCloudTests()
    {
        // Preferences stay in memory, so the data folder is the only place where the services
        // built from this runtime can leave files.
        runtime = new GameRuntime(new RuntimeServices { Log = new Log().AddSink(capture), Prefs = new MemoryPreferences(), Data = new DataFolder(folder) });
    }

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public async Task SignIn_OfAnUnknownEmailMakesNoAccount_AnAccountMadeOnRequestChecksItsPasswordLater()
    {
        await using var cloud = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log);
        var local = (EmbeddedAuthService)cloud.Auth;

        var unknown = await Assert.ThrowsAsync<CloudException>(() => cloud.Auth.SignInWithEmailAndPasswordAsync("Ada@School.test", "secret-1").Within());
        Assert.Equal(ErrorCodes.NoSuchAccount, unknown.ErrorCode);
        // The failed sign-in must leave no account behind, so a mistyped address does not silently
        // create one.
        Assert.Null(local.FirstAccountId());
        var created = await local.CreateAccountAsync("Ada@School.test", "secret-1").Within();
        cloud.Auth.SignOut();
        // Creating an existing account with the right password signs in to it, and the address is
        // compared without regard to case. A wrong password is refused here too, so this call
        // cannot be used to get round the check.
        Assert.Equal(created.UserId, (await local.CreateAccountAsync("ada@school.test", "secret-1").Within()).UserId);
        await Assert.ThrowsAsync<CloudException>(() => local.CreateAccountAsync("ada@school.test", "secret-2").Within());
        cloud.Auth.SignOut();
        var again = await cloud.Auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-1").Within();
        var wrong = await Assert.ThrowsAsync<CloudException>(() => cloud.Auth.SignInWithEmailAndPasswordAsync("ada@school.test", "secret-2").Within());

        Assert.Equal(created.UserId, again.UserId);
        Assert.Equal(ErrorCodes.WrongPassword, wrong.ErrorCode);
        // The failed attempt in between must not end the session that was already open.
        Assert.Same(again, cloud.Auth.CurrentUser);
        // The user object from before the sign-out stays invalid, even though the same account has
        // signed in again since.
        Assert.False(created.IsValid);
    }

    [Theory]
    [InlineData("", "pw", ErrorCodes.MissingEmail)]
    [InlineData("ada@school.test", "", ErrorCodes.MissingPassword)]
    [InlineData("ada at school", "pw", ErrorCodes.InvalidEmail)]
    public async Task SignIn_FailsWithTheCodeOfTheMistake(string email, string password, int code)
    {
        await using var cloud = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log);

        // The call stands outside any assertion, so a mistake must arrive through the task. An
        // exception thrown straight from the call would fail the test.
        var task = cloud.Auth.SignInWithEmailAndPasswordAsync(email, password);
        await Assert.ThrowsAnyAsync<Exception>(() => task.Within());

        // Awaiting unwraps the exception, so the fault is also read from the task itself, the way
        // a continuation would find it.
        Assert.True(task.IsFaulted);
        var first = Assert.IsType<CloudException>(task.Exception!.Flatten().InnerExceptions[0]);
        Assert.Equal(code, first.ErrorCode);
        Assert.Null(cloud.Auth.CurrentUser);
    }

    [Fact]
    public async Task Session_IsRememberedInAnOwnerOnlyFileWithoutThePasswordUntilSignOut()
    {
        string userId;
        await using (var first = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log))
        {
            // The services are disposed without signing out, which has to leave the session on
            // disk for the next start.
            userId = (await ((EmbeddedAuthService)first.Auth).CreateAccountAsync("ada@school.test", "pa55-word").Within()).UserId;
        }

        var file = Path.Combine(folder, CloudServices.SessionFileName);
        Assert.DoesNotContain("pa55-word", await File.ReadAllTextAsync(file));
        // Unix file modes cannot be read on Windows, so the owner-only rule is checked on other
        // systems only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, CloudServices.LocalDatabaseFileName)));
        }

        await using (var restarted = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log))
        {
            // No sign-in call was made on these services, so the user can only have come from the
            // session file.
            Assert.Equal(userId, restarted.Auth.CurrentUser?.UserId);
            var notified = 0;
            restarted.Auth.StateChanged += (_, _) => notified++;

            restarted.Auth.SignOut();

            Assert.Null(restarted.Auth.CurrentUser);
            // The file is gone as soon as SignOut returns, while the notification needs a tick.
            // Code that reacts to StateChanged therefore runs after the session has ended.
            Assert.False(File.Exists(file));
            Assert.Equal(0, notified); // the notification waits for the main thread
            runtime.Tick(1 / 60f);
            Assert.Equal(1, notified);
        }

        await using var third = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log);
        Assert.Null(third.Auth.CurrentUser);
    }

    [Fact]
    public async Task Session_CopiedFromAnotherInstallationOpensNothingAfterSignOut()
    {
        await using var cloud = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log);
        await ((EmbeddedAuthService)cloud.Auth).CreateAccountAsync("ada@school.test", "pw-1").Within();
        var file = Path.Combine(folder, CloudServices.SessionFileName);
        var copy = await File.ReadAllTextAsync(file);
        cloud.Auth.SignOut();
        // Putting the saved text back shows that sign-out does more than delete the file: the
        // session it describes must no longer open the account.
        await File.WriteAllTextAsync(file, copy);

        await using var restarted = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log);

        Assert.Null(restarted.Auth.CurrentUser);
    }

    [Fact]
    public async Task Add_StoresTheDocumentLocallyWithTheTimestampAndCompletesOnTheMainThread()
    {
        await using var cloud = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log);
        var fields = new Dictionary<string, object?> { ["Question1"] = "Why?", ["Incorrect1"] = "", ["myTimestamp"] = cloud.Store.ServerTimestamp };
        int? completedOn = null;
        string? id = null;

        var task = cloud.Store.Collection("user").AddAsync(fields);
        // The continuation records the thread it runs on, which is later compared with the thread
        // that calls Tick.
        task.ContinueOnMainThread(runtime.MainThread, t =>
        {
            completedOn = Environment.CurrentManagedThreadId;
            id = t.Result.Id;
        });
        await task.Within();
        // The finished task and the queued continuation are separate steps, so the test also waits
        // until the queue holds something before it checks that nothing has run yet.
        await Waits.Until(() => runtime.MainThread.Count > 0);
        Assert.Null(completedOn);
        // Read after the last await, because a test may resume on another thread. No await may
        // come between this line and Tick.
        var mainThreadId = Environment.CurrentManagedThreadId; // the thread that ticks the frame is the main thread
        runtime.Tick(1 / 60f);

        Assert.Equal(mainThreadId, completedOn);
        var database = new LocalCloudDatabase(Path.Combine(folder, CloudServices.LocalDatabaseFileName));
        var (storedId, stored) = Assert.Single(database.ReadCollection("user"));
        Assert.Equal(id, storedId);
        // The server timestamp must be stored as a timestamp of its own kind, not as text.
        Assert.Equal(DocumentValueKind.Timestamp, stored["myTimestamp"].Kind);
        Assert.Equal("Why?", stored["Question1"].Text);
        Assert.Equal(0, cloud.Outbox.PendingCount);
    }

    [Fact]
    public async Task Set_FromARecordTakesItsMarkedPropertiesAndReplacesTheDocument()
    {
        await using var cloud = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log);

        await cloud.Store.Document("user/id").SetAsync(new KeyRecord { Teacher = "Rowe", Grade = "4", MyTimestamp = cloud.Store.ServerTimestamp }).Within();
        // The second write goes to the same path. A single document with the new teacher shows
        // that it replaced the first and was not added beside it.
        await cloud.Store.Document("user/id").SetAsync(new KeyRecord { Teacher = "Okafor", Grade = "5", MyTimestamp = cloud.Store.ServerTimestamp }).Within();

        var database = new LocalCloudDatabase(Path.Combine(folder, CloudServices.LocalDatabaseFileName));
        var (id, fields) = Assert.Single(database.ReadCollection("user"));
        Assert.Equal("id", id);
        // Keys are sorted before comparing, so the test does not depend on storage order.
        // NotAField must be missing, as it carries no DocumentField attribute.
        Assert.Equal(["Grade", "MyTimestamp", "Teacher"], fields.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("Okafor", fields["Teacher"].Text);
    }

    [Fact]
    public async Task Add_RefusesValuesThatAreNotStringsAtOnce()
    {
        await using var cloud = CloudServices.CreateEmbedded(runtime.Data, runtime.MainThread, runtime.Log);

        // The braces and the discard make this a plain action, so the exception has to come from
        // the call itself and not from a task that fails later.
        Assert.Throws<ArgumentException>(() => { _ = cloud.Store.Collection("user").AddAsync(new Dictionary<string, object?> { ["score"] = 3 }); });
        Assert.Throws<ArgumentException>(() => cloud.Store.Document("user/../x"));
        // Both calls are refused before anything is queued, so a bad value cannot end up in the
        // outbox and be retried.
        Assert.Equal(0, cloud.Outbox.PendingCount);
    }


    private sealed class KeyRecord
    {
        [DocumentField]
        public string Teacher { get; set; } = "";

        [DocumentField]
        public string Grade { get; set; } = "";

        /// <summary>
        /// Typed as object so that it can hold the store's ServerTimestamp value, which is not a
        /// string.
        /// </summary>
        [DocumentField]
        public object? MyTimestamp { get; set; }

        public string NotAField { get; set; } = "x";
    }
}
