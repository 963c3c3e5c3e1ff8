using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>
/// The sign-in screen: checks and starts the cloud services and crash reporting, signs the student in with e-mail and
/// password, shows a short error text when that fails, and once a user is signed in loads "Main" (a game has been
/// started on this installation) or the identity form "Login2".
/// </summary>
public class AuthMgr : Behaviour
{
    /// <summary>What the error label says when the classroom server cannot be reached (at start-up or at sign-in).</summary>
    public const string UnreachableText = "The classroom server can't be reached. Check the network and press Try again.";

    /// <summary>The text to show in the error label; written by the sign-in completion on a worker thread.</summary>
    public static volatile string customErrText = "Invalid Login";

    // this screen's own copy of the error text, set before showErrLabel: another game in the same process (as tests
    // run them) writes the shared one too, and must not change what this screen shows.
    private volatile string errText = "Invalid Login";

    /// <summary>The e-mail input.</summary>
    public GameObject email = null!;

    /// <summary>The password input.</summary>
    public GameObject password = null!;

    /// <summary>The show/hide password toggle, with a child label.</summary>
    public GameObject showHidePassword = null!;

    /// <summary>The error text under the form.</summary>
    public GameObject errLabel = null!;

    /// <summary>The Try again button, shown while the classroom server cannot be reached.</summary>
    public GameObject? tryAgainButton;

    /// <summary>The question shown when no account has the e-mail (on a computer without a classroom server).</summary>
    public GameObject? newPlayerPanel;

    /// <summary>The text of that question.</summary>
    public GameObject? newPlayerText;

    // the address a sign-in found no account for; set by the completion on a worker thread, read by the frame.
    private volatile string? unknownEmail;
    private string? newPlayerEmail;

    /// <summary>The authentication service, once started.</summary>
    public IAuthService? auth;

    /// <summary>The user last seen by <see cref="AuthStateChanged"/>.</summary>
    public CloudUser? user;

    /// <summary>The cloud services, taken when the start-up check succeeds.</summary>
    public CloudServices? app;

    /// <summary>True once start-up has finished; sign-in is refused before.</summary>
    public bool cloudInit;

    // set by the sign-in completion on a worker thread after the error text; the frame reads it first, then the text.
    private volatile bool showErrLabelFlag;

    /// <summary>Set when a sign-in fails; the next frame shows the error text and clears it.</summary>
    public bool showErrLabel
    {
        get => showErrLabelFlag;
        set => showErrLabelFlag = value;
    }

    /// <summary>Picks the error text for a failed sign-in by the service's error code.</summary>
    public static void SetErrorMessage(Exception exception)
    {
        if (ErrorTextOf(exception) is { } text)
        {
            customErrText = text;
        }
    }

    /// <summary>The error text for a failed sign-in by the service's error code; null when the service gave none.</summary>
    private static string? ErrorTextOf(Exception exception)
    {
        var first = exception is AggregateException all ? all.Flatten().InnerExceptions.FirstOrDefault() : exception;
        if (first is CloudException cloud)
        {
            return cloud.ErrorCode switch
            {
                ErrorCodes.AccountExistsWithDifferentCredentials => "Account was created using a different login provider.",
                ErrorCodes.InvalidEmail => "Invalid Email",
                ErrorCodes.WrongPassword => "Incorrect Password.",
                ErrorCodes.MissingEmail => "Please enter an email",
                ErrorCodes.MissingPassword => "Please enter a password.",
                ErrorCodes.TooManyAttempts => "Too many tries, wait a minute",
                ErrorCodes.Unreachable => UnreachableText,
                _ => "Invalid Login",
            };
        }

        return null;
    }

    /// <summary>Sets the text the next frame shows in the error label, on this screen and in the shared field.</summary>
    private void ShowError(string text)
    {
        customErrText = text;
        errText = text;
        showErrLabel = true;
    }

    /// <summary>Subscribes to sign-in state changes and handles the current state at once.</summary>
    public void InitializeCloud()
    {
        auth = CloudLookup.Auth(Runtime);
        auth.StateChanged += AuthStateChanged;
        AuthStateChanged(this, EventArgs.Empty);
    }

    /// <summary>Loads the scene that fits the sign-in state: "Login" after a sign-out, else "Main" or "Login2".</summary>
    public void AuthStateChanged(object? sender, EventArgs eventArgs)
    {
        var current = auth?.CurrentUser;
        if (ReferenceEquals(current, user))
        {
            return;
        }

        var signedIn = current is not null && current.IsValid;
        if (!signedIn && user is not null)
        {
            Runtime.Log.Info("Signed out " + user.UserId);
            Runtime.LoadScene("Login");
        }

        user = current;
        if (signedIn)
        {
            Runtime.Log.Info("User Signed in (Scene Load): " + current!.UserId);
            Runtime.GetService<AccountProgress>()?.Follow();
            var next = Runtime.Prefs.GetInt(PrefKeys.FirstPlay) != 0 ? "Main" : "Login2";

            // a child whose sign-in lapsed mid-game goes back where they were heading.
            next = Runtime.GetService<SessionWatch>()?.NextSceneAfterSignIn(current.UserId, next) ?? next;
            Runtime.Log.Info("Loading Scene: " + next);
            Runtime.LoadScene(next);
        }
    }

    /// <summary>Signs in with the texts of the two inputs (the sign-in button).</summary>
    public void SignInEmail() => SignIn(new EmailCredential(Widgets.TextOf(email), Widgets.TextOf(password)));

    /// <summary>Starts a sign-in; refused with a warning before start-up has finished.</summary>
    public void SignIn(EmailCredential credential)
    {
        if (!cloudInit || auth is null)
        {
            Runtime.Log.Warning("Sign-In attempted before cloud init");
            return;
        }

        Complete(auth.SignInWithEmailAndPasswordAsync(credential.Email, credential.Password), credential.Email);
    }

    /// <summary>"Yes" to the new-player question: makes the account for the address asked about and signs in to it.</summary>
    public void NewPlayerYes()
    {
        newPlayerPanel?.SetActive(false);
        if (newPlayerEmail is not { } address || auth is not EmbeddedAuthService local)
        {
            return;
        }

        newPlayerEmail = null;
        Runtime.Log.Info("New player: making an account for " + address);
        Complete(local.CreateAccountAsync(address, Widgets.TextOf(password)), address);
    }

    /// <summary>"Back" from the new-player question: the form again, to correct the address.</summary>
    public void NewPlayerBack()
    {
        newPlayerPanel?.SetActive(false);
        newPlayerEmail = null;
    }

    private void Complete(Task<CloudUser> signIn, string address)
    {
        var log = Runtime.Log;
        // the result is handed to the next frame through fields: the game waits on it until the step has run
        Runtime.MainThread.Expect(signIn.ContinueOnWorker(task =>
        {
            if (task.IsCanceled)
            {
                log.Info("SignInWithPasswordAsync was canceled.");
                return;
            }

            if (task.IsFaulted)
            {
                log.Error("SignInWithPasswordAsync encountered an error: " + task.Exception);
                if (task.Exception!.InnerExceptions is [CloudException { ErrorCode: ErrorCodes.NoSuchAccount }])
                {
                    unknownEmail = address;
                    return;
                }

                ShowError(ErrorTextOf(task.Exception!) ?? errText);
                return;
            }

            var signedIn = task.Result;
            log.Info($"User signed in successfully: {signedIn.DisplayName} ({signedIn.UserId})");
        }));
    }

    /// <summary>
    /// The Try again button: checks the classroom server again when start-up could not reach it, else repeats the
    /// sign-in that could not reach it.
    /// </summary>
    public void TryAgain()
    {
        tryAgainButton?.SetActive(false);
        errLabel.SetActive(false);
        if (cloudInit)
        {
            SignInEmail();
            return;
        }

        Runtime.Log.Info("Checking & Fixing Dependencies: Start");
        CloudLookup.CheckDependencies(Runtime).ContinueOnMainThread(Runtime.MainThread, OnDependencies);
    }

    /// <summary>A sign-in with another provider: there is none, so it does nothing.</summary>
    public void SignInExternal()
    {
    }

    /// <summary>Masks or unmasks the password as the toggle says, and names what the toggle does next.</summary>
    public void PasswordToggleHandler()
    {
        var on = Widgets.IsOn(showHidePassword);
        Widgets.SetMasked(password, !on);
        Widgets.SetText(Widgets.ToggleLabel(showHidePassword), on ? "Hide Password" : "Show Password");
        Widgets.Redraw(password);
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        cloudInit = false;
        Runtime.Log.Info("Checking & Fixing Dependencies: Start");
        CloudLookup.CheckDependencies(Runtime).ContinueOnMainThread(Runtime.MainThread, OnDependencies);
        errLabel.SetActive(false);
        tryAgainButton?.SetActive(false);
        showErrLabel = false;
        customErrText = "Invalid Login";
        errText = "Invalid Login";
        if (Runtime.GetService<SessionWatch>()?.LapsedUserId is not null)
        {
            Widgets.SetText(errLabel, SessionWatch.SignInAgainText);
            errLabel.SetActive(true);
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (showErrLabel)
        {
            var text = errText;
            Widgets.SetText(errLabel, text);
            errLabel.SetActive(true);
            tryAgainButton?.SetActive(text == UnreachableText);
            showErrLabel = false;
        }

        if (unknownEmail is { } address)
        {
            unknownEmail = null;
            newPlayerEmail = address;
            errLabel.SetActive(false);
            if (newPlayerText is not null)
            {
                Widgets.SetText(newPlayerText, $"New player? Make an account for {EmailAddresses.Normalize(address)}");
            }

            newPlayerPanel?.SetActive(true);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (auth is not null)
        {
            auth.StateChanged -= AuthStateChanged;
        }

        auth = null;
    }

    private void OnDependencies(Task<DependencyStatus> check)
    {
        if (IsDestroyed)
        {
            // the screen was left before the check answered: nothing is left to start.
            return;
        }

        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            Runtime.Log.Error($"Could not resolve all cloud dependencies: {status}");
            if (Runtime.GetService<CloudServices>() is not { Server: not null } remote)
            {
                return;
            }

            if (remote.Auth.CurrentUser is not { IsValid: true })
            {
                ShowError(UnreachableText);
                return;
            }

            // a remembered sign-in plays on offline: the answers wait in the outbox for the server.
            Runtime.Log.Warning("The classroom server can't be reached: going on offline with the remembered sign-in");
        }

        app = Runtime.GetService<CloudServices>();
        Runtime.Log.Info("Checking & Fixing Dependencies: Finish");
        Runtime.Log.Info("Cloud Init: Start");
        CloudLookup.EnableCrashReports(Runtime);
        InitializeCloud();
        cloudInit = true;
        Runtime.Log.Info("Cloud Init: Finish");
    }
}
