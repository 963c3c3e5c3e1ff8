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
    /// <summary>The text to show in the error label; written by the sign-in completion on a worker thread.</summary>
    public static volatile string customErrText = "Invalid Login";

    /// <summary>The e-mail input.</summary>
    public GameObject email = null!;

    /// <summary>The password input.</summary>
    public GameObject password = null!;

    /// <summary>The show/hide password toggle, with a child label.</summary>
    public GameObject showHidePassword = null!;

    /// <summary>The error text under the form.</summary>
    public GameObject errLabel = null!;

    /// <summary>The authentication service, once started.</summary>
    public IAuthService? auth;

    /// <summary>The user last seen by <see cref="AuthStateChanged"/>.</summary>
    public CloudUser? user;

    /// <summary>The cloud services, taken when the start-up check succeeds.</summary>
    public CloudServices? app;

    /// <summary>True once start-up has finished; sign-in is refused before.</summary>
    public bool cloudInit;

    // set by the sign-in completion on a worker thread after customErrText; the frame reads it first, then the text.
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
        var first = exception is AggregateException all ? all.Flatten().InnerExceptions.FirstOrDefault() : exception;
        if (first is CloudException cloud)
        {
            customErrText = cloud.ErrorCode switch
            {
                ErrorCodes.AccountExistsWithDifferentCredentials => "Account was created using a different login provider.",
                ErrorCodes.InvalidEmail => "Invalid Email",
                ErrorCodes.WrongPassword => "Incorrect Password.",
                ErrorCodes.MissingEmail => "Please enter an email",
                ErrorCodes.MissingPassword => "Please enter a password.",
                ErrorCodes.TooManyAttempts => "Too many tries, wait a minute",
                _ => "Invalid Login",
            };
        }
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
            if (Runtime.Prefs.GetInt(PrefKeys.FirstPlay) != 0)
            {
                Runtime.Log.Info("Loading Scene: Main");
                Runtime.LoadScene("Main");
            }
            else
            {
                Runtime.Log.Info("Loading Scene: Login2");
                Runtime.LoadScene("Login2");
            }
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

        var log = Runtime.Log;
        // the result is handed to the next frame through fields: the game waits on it until the step has run
        Runtime.MainThread.Expect(auth.SignInWithEmailAndPasswordAsync(credential.Email, credential.Password).ContinueOnWorker(task =>
        {
            if (task.IsCanceled)
            {
                log.Info("SignInWithPasswordAsync was canceled.");
                return;
            }

            if (task.IsFaulted)
            {
                log.Error("SignInWithPasswordAsync encountered an error: " + task.Exception);
                SetErrorMessage(task.Exception!);
                showErrLabel = true;
                return;
            }

            var signedIn = task.Result;
            log.Info($"User signed in successfully: {signedIn.DisplayName} ({signedIn.UserId})");
        }));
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
        showErrLabel = false;
        customErrText = "Invalid Login";
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (showErrLabel)
        {
            Widgets.SetText(errLabel, customErrText);
            errLabel.SetActive(true);
            showErrLabel = false;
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
            return;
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
