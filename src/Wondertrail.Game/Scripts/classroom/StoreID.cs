using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Cloud;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>
/// The identity form: stores the signed-in account's id and the student id, teacher, grade, year and school as typed,
/// as the six student identity keys, then loads "Main".
/// </summary>
public class StoreID : Behaviour
{
    /// <summary>The authentication service.</summary>
    public IAuthService? auth;

    /// <summary>The account that was signed in when the form's scene started.</summary>
    public CloudUser? user;

    /// <summary>The five inputs of the form.</summary>
    public GameObject studentid = null!, teacher = null!, grade = null!, year = null!, school = null!;

    /// <summary>Stores the six identity keys and loads "Main" (the submit button); without a signed-in user it does nothing.</summary>
    public void getUserInfo()
    {
        if (user is null)
        {
            return;
        }

        var prefs = Runtime.Prefs;
        prefs.SetString(PrefKeys.UserID, user.UserId);
        prefs.SetString(PrefKeys.StudentID, Widgets.TextOf(studentid));
        prefs.SetString(PrefKeys.Teacher, Widgets.TextOf(teacher));
        prefs.SetString(PrefKeys.Grade, Widgets.TextOf(grade));
        prefs.SetString(PrefKeys.Year, Widgets.TextOf(year));
        prefs.SetString(PrefKeys.School, Widgets.TextOf(school));
        Runtime.Log.Info("ID Recorded");
        Runtime.LoadScene("Main");
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        auth = CloudLookup.Auth(Runtime);
        if (auth.CurrentUser is { IsValid: true } current)
        {
            user = current;
            Runtime.Log.Info("Signed in (Login 2): " + current.UserId);
        }
    }
}
