using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Storage;

namespace Wondertrail.Game.Cloud;

/// <summary>
/// Keeps each local account's progress apart on a computer without a classroom server: its ledgers and preferences
/// live in a folder of its own, "accounts/ID" inside the data folder, except those of the account made first on the
/// computer, which stay at the top of the data folder where every earlier version kept them. The game's files are
/// turned to the account's folder as it signs in (and at start for a remembered sign-in), before any scene reads them;
/// after a sign-out they stay with the last account until the next one signs in. Main thread.
/// </summary>
public sealed class AccountProgress
{
    /// <summary>The folder inside the data folder that holds the other accounts' folders.</summary>
    public const string AccountsFolder = "accounts";

    /// <summary>The preference file's name in an account's folder.</summary>
    public const string PreferencesFileName = "preferences.json";

    private readonly GameRuntime runtime;
    private readonly EmbeddedAuthService auth;
    private readonly DataFolder data;
    private readonly FilePreferences prefs;
    private string? account;

    private AccountProgress(GameRuntime runtime, EmbeddedAuthService auth, DataFolder data, FilePreferences prefs)
    {
        this.runtime = runtime;
        this.auth = auth;
        this.data = data;
        this.prefs = prefs;
    }

    /// <summary>
    /// Starts keeping progress per account when the runtime keeps its files in a <see cref="DataFolder"/> with a
    /// <see cref="FilePreferences"/> store; returns null (and changes nothing) otherwise.
    /// </summary>
    public static AccountProgress? Install(GameRuntime runtime, EmbeddedAuthService auth)
    {
        if (runtime.Data is not DataFolder data || runtime.Prefs is not FilePreferences prefs)
        {
            return null;
        }

        var progress = new AccountProgress(runtime, auth, data, prefs);
        auth.StateChanged += (_, _) => progress.Follow();
        progress.Follow();
        return progress;
    }

    /// <summary>The folder, relative to the data folder, that holds the progress of <paramref name="userId"/>; null for the top.</summary>
    public string? FolderOf(string userId) =>
        userId == auth.FirstAccountId() ? null : Path.Combine(AccountsFolder, userId);

    /// <summary>
    /// Turns the game's files to the folder of the signed-in account, unless they are there already. Runs on each
    /// sign-in notification; the sign-in screen calls it too before it reads a preference, whichever runs first.
    /// </summary>
    public void Follow()
    {
        if (auth.CurrentUser is not { IsValid: true } user || user.UserId == account)
        {
            return;
        }

        account = user.UserId;
        data.UseSubfolder(FolderOf(user.UserId));
        prefs.SwitchFile(Path.Combine(data.Path, PreferencesFileName));
        runtime.Log.Info($"Progress of {user.UserId} is kept in {data.Path}");
        // the account's own folder gets what the top folder gets at start
        AtomicFile.RemoveAbandoned(data.Path);
        GameSetup.RepairPreferences(runtime);
    }
}
