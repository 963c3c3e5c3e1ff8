/*
 * Drives the sign-in screen of a running classroom game: tests fill fields and click buttons by
 * name, wait for a condition because the cloud work finishes in its own time, then check labels,
 * the active scene and log lines. ClassroomGame supplies the started game and its waiting helpers.
 * Two tests call AuthMgr.SetErrorMessage directly and read customErrText. Where an account must
 * already exist, SignInDirectly makes it and SignOutToTheSignInScreen brings the form back. Tests
 * that restart the game pass one data folder to successive games.
 */
using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

using static Wondertrail.Game.Tests.Classroom.ClassroomGame;

namespace Wondertrail.Game.Tests.Classroom;

/// <summary>
/// xUnit runs classes of one collection one after another, but classes of different collections may
/// run in parallel, so a new class that opens this screen needs the same attribute.
/// </summary>
[Collection(Classroom.SignInScreenCollection.Name)]
public sealed class SignInTests
{
    private const string Email = "ada@school.test";
    /// <summary>
    /// Two tests search every log entry for this string, so it must stay a text that no ordinary
    /// message would contain.
    /// </summary>
    private const string Password = "s3cret-pass";

    /// <summary>
    /// The rows for 13 and for Failure expect the same general text, which covers a bare number as
    /// well as a named code.
    /// </summary>
    [Theory]
    [InlineData(ErrorCodes.AccountExistsWithDifferentCredentials, "Account was created using a different login provider.")]
    [InlineData(ErrorCodes.InvalidEmail, "Invalid Email")]
    [InlineData(ErrorCodes.WrongPassword, "Incorrect Password.")]
    [InlineData(ErrorCodes.MissingEmail, "Please enter an email")]
    [InlineData(ErrorCodes.MissingPassword, "Please enter a password.")]
    [InlineData(ErrorCodes.TooManyAttempts, "Too many tries, wait a minute")]
    [InlineData(13, "Invalid Login")]
    [InlineData(ErrorCodes.Failure, "Invalid Login")]
    public void SetErrorMessage_PicksTheTextOfTheFirstInnerErrorsCode(int code, string text)
    {
        // The field is static and keeps what an earlier test left, so it starts from a text that
        // no row expects; only a fresh write by the call below can satisfy the assertion.
        AuthMgr.customErrText = "something else";
        // The code sits two levels deep, with a second error after it. In the WrongPassword row
        // the text must be "Incorrect Password."; taking the last error would give "Invalid
        // Email", and looking only at the outer level would find no code.
        var nested = new AggregateException(new AggregateException(new CloudException(code, "refused"), new CloudException(ErrorCodes.InvalidEmail, "second")));

        AuthMgr.SetErrorMessage(nested);

        Assert.Equal(text, AuthMgr.customErrText);
    }

    [Fact]
    public void SetErrorMessage_KeepsTheHeldTextWhenTheFirstErrorIsNotTheServices()
    {
        AuthMgr.customErrText = "Incorrect Password.";

        // The first error carries no service code and the second does. Searching on past the first
        // would change the text to "Invalid Email", so this pins down that only the first one
        // counts.
        AuthMgr.SetErrorMessage(new AggregateException(new IOException("disk"), new CloudException(ErrorCodes.InvalidEmail, "later")));

        Assert.Equal("Incorrect Password.", AuthMgr.customErrText);
    }

    [Theory]
    [InlineData(0, "Login2")]
    [InlineData(1, "Main")]
    public void SignIn_LoadsTheIdentityFormOnlyBeforeTheFirstGame(int firstPlay, string next)
    {
        using var game = ClassroomGame.Start("Login");
        // Set before the sign-in, because the scene that follows depends on it: 0 leads to Login2,
        // 1 straight to Main.
        game.Runtime.Prefs.SetInt("FirstPlay", firstPlay);
        var mgr = game.Object("AuthMgr").GetComponent<AuthMgr>()!;
        // A click before cloudInit is true is refused with a warning, so the form may only be used
        // after this wait.
        game.WaitFor("cloud start-up", () => mgr.cloudInit);
        Assert.False(game.Harness.Shown("ErrorLabel"));

        game.TypeInto("Email", Email).TypeInto("Password", Password).Click("SignInButton");
        // No account exists for this address yet, so the form asks first and goes on only after
        // Yes.
        game.WaitFor("the new-player question", () => game.Harness.Shown("NewPlayerPanel")).Click("YesButton");
        game.WaitForScene(next);

        var user = game.Cloud!.Auth.CurrentUser!;
        var userId = user.UserId;
        // the sign-in's own completion logs on a worker thread, which may come after the new scene under load
        game.WaitFor("the sign-in completion line", () => game.Logged($"User signed in successfully: {user.DisplayName} ({userId})"));
        Assert.True(game.Logged("User Signed in (Scene Load): " + userId));
        Assert.True(game.Logged("Loading Scene: " + next));
        var startLines = new[] { "Checking & Fixing Dependencies: Start", "Checking & Fixing Dependencies: Finish", "Cloud Init: Start", "Cloud Init: Finish" };
        // The info lines are filtered down to these four and compared as a sequence: each must
        // appear exactly once and in this order, whatever else is logged in between.
        Assert.Equal(startLines, game.Lines(LogLevel.Info).Where(startLines.Contains));
        // Looks through entries of every level, so the typed password may not turn up in an error
        // or debug line either.
        Assert.DoesNotContain(game.Harness.Log.Entries, e => e.Message.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownEmail_AsksBeforeMakingAnAccount_BackMakesNone_YesMakesItAndSignsIn()
    {
        using var game = ClassroomGame.Start();
        // With 1 here a later sign-in ends in Main rather than Login2, which the wait further down
        // relies on.
        game.Runtime.Prefs.SetInt("FirstPlay", 1);
        game.SignInDirectly(Email, Password);
        game.SignOutToTheSignInScreen();

        // a mistyped address: asked, and Back makes nothing
        game.TypeInto("Email", "Ada@Scool.test").TypeInto("Password", Password).Click("SignInButton");
        game.WaitFor("the new-player question", () => game.Harness.Shown("NewPlayerPanel"));
        Assert.Equal("New player? Make an account for ada@scool.test", Widgets.TextOf(game.Object("NewPlayerText")));
        game.Click("BackButton");
        Assert.False(game.Harness.Shown("NewPlayerPanel"));
        Assert.Equal("Login", game.Runtime.ActiveSceneName);
        Assert.Null(game.Cloud!.Auth.CurrentUser);

        // the right address signs in to the existing account without a question
        game.TypeInto("Email", Email).Click("SignInButton");
        // Only the address was typed again; the password is still in its field from the refused
        // attempt. Were the question asked here, the scene would not change and the wait would
        // fail.
        game.WaitForScene("Main");
        var ada = game.Cloud.Auth.CurrentUser!.UserId;

        // a second child says yes and gets an account of their own
        game.SignOutToTheSignInScreen();
        game.TypeInto("Email", "ben@school.test").TypeInto("Password", "ben-pass").Click("SignInButton");
        game.WaitFor("the new-player question", () => game.Harness.Shown("NewPlayerPanel")).Click("YesButton");
        // Compares ids rather than just checking for a user, so that being signed in to Ada's
        // account again would not pass as Ben's.
        game.WaitFor("Ben signed in", () => game.Cloud.Auth.CurrentUser is { } u && u.UserId != ada);
        // Asks the service directly, past the form and its question. It throws only if no account
        // exists under the mistyped address, which proves that Back made none.
        Assert.Throws<CloudException>(() => game.Cloud.Auth.SignInWithEmailAndPasswordAsync("ada@scool.test", Password).Within().GetAwaiter().GetResult());
    }

    [Fact]
    public void FailedSignIns_ShowTheTextOfEachCauseInTheErrorLabel()
    {
        using var game = ClassroomGame.Start();
        // The account has to exist first; otherwise the wrong password in the first row would
        // bring up the new-player question instead of an error.
        game.SignInDirectly(Email, Password);
        game.SignOutToTheSignInScreen();

        // Neighbouring rows expect different texts, so a label still showing the previous row's
        // error cannot end the next wait early.
        foreach (var (email, password, text) in new[]
        {
            (Email, "not-it", "Incorrect Password."),
            ("", Password, "Please enter an email"),
            (Email, "", "Please enter a password."),
            ("ada at school", Password, "Invalid Email"),
        })
        {
            game.TypeInto("Email", email).TypeInto("Password", password).Click("SignInButton");
            game.WaitFor($"'{text}' shown", () => game.Harness.Shown("ErrorLabel") && Widgets.TextOf(game.Object("ErrorLabel")) == text);
        }

        Assert.Equal("Login", game.Runtime.ActiveSceneName);
        // Four rows must give exactly four error lines, so the attempts with an empty field are
        // logged like the others, once each.
        Assert.Equal(4, game.Lines(LogLevel.Error).Count(l => l.StartsWith("SignInWithPasswordAsync encountered an error: ", StringComparison.Ordinal)));
        Assert.DoesNotContain(game.Harness.Log.Entries, e => e.Message.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public void FailedSignIn_ShowsItsOwnTextWhenAnotherSignInScreenOpensMeanwhile()
    {
        using var game = ClassroomGame.Start();
        game.SignInDirectly(Email, Password);
        var mgr = game.SignOutToTheSignInScreen();
        game.TypeInto("Email", Email).TypeInto("Password", "not-it").Click("SignInButton");
        // Spins without running a frame of the game. The failure is then back and flagged in
        // showErrLabel, but the screen has not yet shown it, which is the moment the second game
        // has to cut in.
        Assert.True(SpinWait.SpinUntil(() => mgr.showErrLabel, TimeSpan.FromSeconds(30)), "the failed sign-in never came back");

        // a second game in the same process opens its sign-in screen before the first shows its error
        using (var other = ClassroomGame.Start("Login"))
        {
            // Gives the second screen's scripts a turn at the shared text before that game is
            // disposed.
            other.Harness.Frames(1);
        }

        // The flag has to fall as well as the label show: together they mean that the pending
        // error has been put on the screen.
        game.WaitFor("the error shown", () => !mgr.showErrLabel && game.Harness.Shown("ErrorLabel"));
        Assert.Equal("Incorrect Password.", Widgets.TextOf(game.Object("ErrorLabel")));
    }

    [Fact]
    public void RememberedSession_GoesStraightOnAtTheNextStartAndSignOutReturnsToTheForm()
    {
        // One folder serves three games in turn. Each is disposed before the next starts, so
        // whatever the next one remembers can only have come from disk.
        var data = Harness.NewTempFolder();
        try
        {
            string userId;
            using (var first = ClassroomGame.Start(dataDir: data))
            {
                first.Runtime.Prefs.SetInt("FirstPlay", 1);
                userId = first.SignInDirectly(Email, Password).UserId;
                first.Harness.Frames(1);
            }

            // Settings is registered as a scene holding nothing but the sign-out script, so the
            // test does not depend on the layout of a settings screen.
            using (var second = ClassroomGame.Start("Login", dataDir: data, scenes: c => c.Register("Settings", s => s.Create("SignOut").AddComponent<SignOutMgr>())))
            {
                // Nothing was typed or clicked in this game, so reaching Main can only come from
                // the remembered session.
                second.WaitForScene("Main");
                Assert.True(second.Logged("User Signed in (Scene Load): " + userId));

                second.Harness.Load("Settings");
                second.Object("SignOut").GetComponent<SignOutMgr>()!.SignOut();
                second.WaitForScene("Login");
                Assert.True(second.Logged("Signed out " + userId));
                // The session file has to be gone for the third start to stay at the form.
                Assert.False(File.Exists(Path.Combine(data, CloudServices.SessionFileName)));
            }

            using var third = ClassroomGame.Start("Login", dataDir: data);
            var mgr = third.Object("AuthMgr").GetComponent<AuthMgr>()!;
            // Ten more frames give an unwanted jump to another scene time to happen; checked right
            // after start-up, the assertions could pass too early.
            third.WaitFor("cloud start-up", () => mgr.cloudInit).Harness.Frames(10);
            Assert.Equal("Login", third.Runtime.ActiveSceneName);
            Assert.Null(mgr.user);
        }
        finally
        {
            // The games are declared inside the try block, so they are disposed before this runs
            // and no longer hold files in the folder.
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void SignIn_IsRefusedWhileTheCloudIsUnavailable()
    {
        using var game = ClassroomGame.Start("Login", withCloud: false);
        game.WaitFor("the failed check", () => game.Logged("Could not resolve all cloud dependencies: UnavailableMissing"));

        Widgets.SetText(game.Object("Email"), Email);
        Widgets.SetText(game.Object("Password"), Password);
        Press(game.Object("SignInButton"));
        // Lets a few frames pass, so that an error label raised by the refused click would be
        // visible to the last assertion.
        game.Harness.Frames(3);

        Assert.Contains("Sign-In attempted before cloud init", game.Lines(LogLevel.Warning));
        Assert.False(game.Object("AuthMgr").GetComponent<AuthMgr>()!.cloudInit);
        Assert.False(game.Harness.Shown("ErrorLabel"));
    }

    [Fact]
    public void DependencyCheck_ReportsTheCloudMissingWhenItsLocalFilesCannotBeOpened()
    {
        var data = Harness.NewTempFolder();
        // Puts a directory where the local database file belongs, so opening that path as a file
        // fails while the data folder itself is usable.
        Directory.CreateDirectory(Path.Combine(data, CloudServices.LocalDatabaseFileName));
        try
        {
            using var game = ClassroomGame.Start("Login", dataDir: data);

            game.WaitFor("the failed check", () => game.Logged("Could not resolve all cloud dependencies: UnavailableMissing"));
            Assert.Contains(game.Lines(LogLevel.Error), l => l.StartsWith("The cloud services could not be opened", StringComparison.Ordinal));
            Assert.Equal("Login", game.Runtime.ActiveSceneName);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void DependencyCheck_NamesTheStateWhenTheServerDoesNotAnswer()
    {
        // Port 0 lets the system choose a free port. Once the listener is stopped the number is
        // known but nobody listens on it, so the game's connection attempt gets no answer.
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var game = ClassroomGame.Start("Login", server: new Uri($"http://127.0.0.1:{port}/"));

        // An unreachable server is UnavailableOther, whereas a missing cloud or unopenable local
        // files give UnavailableMissing; the two states must stay distinct in the log.
        game.WaitFor("the failed check", () => game.Logged("Could not resolve all cloud dependencies: UnavailableOther"));
        Assert.False(game.Object("AuthMgr").GetComponent<AuthMgr>()!.cloudInit);
    }

    [Fact]
    public void PasswordToggle_ShowsThePasswordInPlainAndNamesTheNextAction()
    {
        using var game = ClassroomGame.Start("Login");
        var password = game.Object("Password");
        game.TypeInto("Password", "abc");
        // This child holds the characters as drawn, so it tells whether masking really reached the
        // screen; "abc" is drawn as three stars.
        var shown = password.GetComponentInChildren<Text>()!;
        Assert.Equal("***", shown.Value);

        game.Click("ShowHidePassword");
        Assert.Equal(ContentType.Standard, password.GetComponent<InputField>()!.ContentType);
        Assert.Equal("abc", shown.Value);
        // The label names what the next press will do, so it says Hide while the password is
        // readable and Show while it is masked.
        Assert.Equal("Hide Password", Widgets.TextOf(game.Object("/Canvas/ShowHidePassword/Label")));

        game.Click("ShowHidePassword");
        Assert.Equal(ContentType.Password, password.GetComponent<InputField>()!.ContentType);
        Assert.Equal("***", shown.Value);
        Assert.Equal("Show Password", Widgets.TextOf(game.Object("/Canvas/ShowHidePassword/Label")));
    }
}
