using System.Numerics;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scenes;

/// <summary>
/// The sign-in scene "Login" and the identity form "Login2", built in code. Laid out on the 1280×720 reference for a
/// child and a teacher: one centred column, large text, a label above every input, a big sign-in button.
/// Positions are the centres of the elements in reference pixels from the top left.
/// </summary>
public static class ClassroomScenes
{
    /// <summary>Registers "Login" and "Login2" in <paramref name="catalog"/> unless it already has scenes of those names.</summary>
    public static void Register(SceneCatalog catalog)
    {
        if (!catalog.Contains("Login"))
        {
            catalog.Register("Login", BuildLogin);
        }

        if (!catalog.Contains("Login2"))
        {
            catalog.Register("Login2", BuildLogin2);
        }
    }

    /// <summary>The sign-in screen: e-mail, password with a show/hide toggle, the error line and the sign-in button.</summary>
    public static void BuildLogin(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        var panel = scene.Create("Panel", canvas);
        At(panel, 640, 360);
        LabelAt(scene, panel, "Title", "Sign in to Wondertrail", 640, 110, 48);
        LabelAt(scene, panel, "EmailLabel", "Your school e-mail", 640, 200, 30);
        var email = InputAt(scene, panel, "Email", "name@school.org", 640, 250, masked: false);
        LabelAt(scene, panel, "PasswordLabel", "Your password", 640, 320, 30);
        var password = InputAt(scene, panel, "Password", "password", 640, 370, masked: true);
        var toggle = scene.Create("ShowHidePassword", panel);
        At(toggle, 640, 430);
        var toggleSwitch = toggle.AddComponent<Switch>();
        LabelAt(scene, toggle, "Label", "Show Password", 640, 430, 26);
        var error = LabelAt(scene, panel, "ErrorLabel", "Invalid Login", 640, 490, 30);
        var button = scene.Create("SignInButton", panel);
        At(button, 640, 570);
        var click = button.AddComponent<PushButton>();
        LabelAt(scene, button, "Label", "Sign in", 640, 570, 36);

        var mgr = scene.Create("AuthMgr").AddComponent<AuthMgr>();
        mgr.email = email;
        mgr.password = password;
        mgr.showHidePassword = toggle;
        mgr.errLabel = error;
        click.OnClick.AddListener(mgr.SignInEmail);
        toggleSwitch.OnValueChanged.AddListener(_ => mgr.PasswordToggleHandler());
    }

    /// <summary>The identity form: student id, teacher, grade, year and school, then "Start playing".</summary>
    public static void BuildLogin2(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        var panel = scene.Create("Panel", canvas);
        At(panel, 640, 360);
        LabelAt(scene, panel, "Title", "Tell us who you are", 640, 70, 44);
        var form = scene.Create("StoreID").AddComponent<StoreID>();
        (string Name, string Label, string Hint)[] rows =
        [
            ("StudentID", "Student ID", "the number your teacher gave you"),
            ("Teacher", "Teacher", "your teacher's name"),
            ("Grade", "Grade", "for example 5"),
            ("Year", "Year", "for example 2026"),
            ("School", "School", "your school's name"),
        ];
        var inputs = new GameObject[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 140 + (i * 95);
            LabelAt(scene, panel, rows[i].Name + "Label", rows[i].Label, 640, y, 28);
            inputs[i] = InputAt(scene, panel, rows[i].Name, rows[i].Hint, 640, y + 40, masked: false);
        }

        form.studentid = inputs[0];
        form.teacher = inputs[1];
        form.grade = inputs[2];
        form.year = inputs[3];
        form.school = inputs[4];
        var button = scene.Create("SubmitButton", panel);
        At(button, 640, 650);
        button.AddComponent<PushButton>().OnClick.AddListener(form.getUserInfo);
        LabelAt(scene, button, "Label", "Start playing", 640, 650, 36);
    }

    private static GameObject LabelAt(Scene scene, GameObject parent, string name, string text, float x, float y, int size)
    {
        var go = scene.Create(name, parent);
        At(go, x, y);
        var label = go.AddComponent<Label>();
        label.Value = text;
        label.FontSize = size;
        return go;
    }

    private static GameObject InputAt(Scene scene, GameObject parent, string name, string placeholder, float x, float y, bool masked)
    {
        var go = scene.Create(name, parent);
        At(go, x, y);
        var input = go.AddComponent<TextInput>();
        input.Placeholder = placeholder;
        input.Masked = masked;
        return go;
    }

    private static void At(GameObject go, float x, float y) => go.Transform.Position = new Vector3(x, y, 0);
}
