using Wondertrail.Platform;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Devices;

namespace Wondertrail.Game.Cloud;

/// <summary>
/// Watches for a sign-in the service ended by itself (the server refused the session) wherever the child is. It
/// tells the child at once, sends them to the sign-in screen at the next scene change, and remembers where they
/// were heading so that the same account, signed in again, goes on from there. Main thread only.
/// </summary>
public sealed class SessionWatch
{
    /// <summary>What the child is told, on the spot and on the sign-in screen.</summary>
    public const string SignInAgainText = "Please sign in again so your teacher sees your answers";

    /// <summary>The sign-in scene.</summary>
    public const string SignInScene = "Login";

    private readonly GameRuntime runtime;
    private readonly IAuthService auth;

    private SessionWatch(GameRuntime runtime, IAuthService auth)
    {
        this.runtime = runtime;
        this.auth = auth;
    }

    /// <summary>The account whose sign-in lapsed and has not been renewed, or null.</summary>
    public string? LapsedUserId { get; private set; }

    /// <summary>The scene the child was heading to when they were sent to sign in, or null.</summary>
    public string? ReturnScene { get; private set; }

    /// <summary>Starts watching <paramref name="auth"/> for <paramref name="runtime"/>.</summary>
    public static SessionWatch Install(GameRuntime runtime, IAuthService auth)
    {
        var watch = new SessionWatch(runtime, auth);
        auth.StateChanged += (_, _) => watch.OnStateChanged();
        runtime.SceneRequestFilter = watch.Redirect;
        return watch;
    }

    /// <summary>
    /// The scene to load after <paramref name="userId"/> signed in: where the child was heading when their own sign-in
    /// lapsed, else <paramref name="usual"/>. Forgets the place either way.
    /// </summary>
    public string NextSceneAfterSignIn(string userId, string usual)
    {
        var place = userId == LapsedUserId ? ReturnScene : null;
        LapsedUserId = null;
        ReturnScene = null;
        return place ?? usual;
    }

    private void OnStateChanged()
    {
        var lapsed = auth.LapsedUserId;
        if (auth.CurrentUser is not null || lapsed is null)
        {
            if (auth.CurrentUser is null)
            {
                // signed out by hand: nothing to come back to.
                LapsedUserId = null;
                ReturnScene = null;
            }

            return;
        }

        if (LapsedUserId == lapsed)
        {
            return;
        }

        LapsedUserId = lapsed;
        ReturnScene = null;
        runtime.Log.Warning($"The sign-in of {lapsed} was refused by the classroom server; sign-in is asked at the next scene change");
        if (runtime.ActiveSceneName != SignInScene)
        {
            DeviceApp.Of(runtime).CurrentWindow?.ShowToast(SignInAgainText, ToastLength.Long);
        }
    }

    private string Redirect(string requested)
    {
        if (LapsedUserId is null || auth.CurrentUser is not null || requested == SignInScene || runtime.ActiveSceneName == SignInScene)
        {
            return requested;
        }

        ReturnScene ??= requested;
        runtime.Log.Info($"Loading Scene: {SignInScene} (sign-in needed) instead of {requested}");
        return SignInScene;
    }
}
