using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>
/// The sign-out action of a settings panel. It ends the sign-in and forgets the remembered session; when the
/// service tells of the sign-out (or of a session the server ended), the game returns to "Login".
/// </summary>
public class SignOutMgr : Behaviour
{
    private IAuthService? auth;
    private CloudUser? user;

    /// <summary>Signs out (bound to the panel's sign-out button).</summary>
    public void SignOut() => auth?.SignOut();

    /// <inheritdoc/>
    protected override void Start()
    {
        auth = Runtime.GetService<IAuthService>();
        if (auth is not null)
        {
            user = auth.CurrentUser;
            auth.StateChanged += OnStateChanged;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (auth is not null)
        {
            auth.StateChanged -= OnStateChanged;
        }
    }

    private void OnStateChanged(object? sender, EventArgs e)
    {
        var current = auth?.CurrentUser;
        if (user is not null && current is not { IsValid: true })
        {
            Runtime.Log.Info("Signed out " + user.UserId);
            Runtime.LoadScene("Login");
        }

        user = current;
    }
}
