/*
 * Builds the classroom's two form screens in code and offers them to a scene catalog as builder
 * methods. Each builder makes a canvas first, then hangs labels, inputs and buttons on it through
 * the private helpers, which all place objects by their centre. The behaviour that handles the
 * form, AuthMgr or StoreID, sits on its own object outside the canvas. It is handed the finished
 * inputs and then bound to the button, so the widgets must exist before the wiring at the end of
 * each builder.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scenes;

/// <summary>
/// The sign-in scene "Login" and the identity form "Login2". Laid out on the 1280×720 reference for a child and a
/// teacher: one centred column on a light background, dark text of 28 points and more, a label above every input,
/// and one big, bright button.
/// </summary>
public static class ClassroomScenes
{
    private static readonly Color Ink = Color.FromBytes(25, 35, 70);
    /// <summary>
    /// Lighter than Ink, so a placeholder does not look like text already typed.
    /// </summary>
    private static readonly Color Hint = Color.FromBytes(105, 112, 135);
    private static readonly Color Paper = Color.FromBytes(246, 243, 232);
    /// <summary>
    /// Fills the inputs and also the tick inside the dark toggle box.
    /// </summary>
    private static readonly Color Field = Color.White;
    private static readonly Color Action = Color.FromBytes(20, 90, 200);
    private static readonly Color Warning = Color.FromBytes(170, 20, 30);

    /// <summary>Registers "Login" and "Login2" in <paramref name="catalog"/> unless it already has scenes of those names.</summary>
    public static void Register(SceneCatalog catalog)
    {
        // Each name is checked on its own, so a catalog that brings only its own "Login" still
        // gets "Login2" from here. AuthMgr loads both scenes by these exact names.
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
        var canvas = Canvas(scene);
        Label(scene, canvas, "Title", "Sign in to Wondertrail", 640, 90, 760, 70, 48);
        Label(scene, canvas, "EmailLabel", "Your school e-mail", 640, 170, 560, 44, 30);
        var email = Input(scene, canvas, "Email", "name@school.org", 640, 225, masked: false);
        Label(scene, canvas, "PasswordLabel", "Your password", 640, 300, 560, 44, 30);
        var password = Input(scene, canvas, "Password", "password", 640, 355, masked: true);

        var toggleGo = Element(scene, canvas, "ShowHidePassword", 640, 425, 560, 48);
        var toggle = toggleGo.AddComponent<Toggle>();
        // Positions here count from the toggle's own corner, not the canvas. The box spans 4 to 44
        // across the row and the caption 60 to 540, inside the row's 560.
        var box = Element(scene, toggleGo, "Box", 24, 24, 40, 40, anchor: Vector2.Zero);
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = Ink;
        toggle.TargetGraphic = boxImage;
        // A 28 square centred in the 40 box leaves a dark rim of 6 on every side.
        var check = Element(scene, box, "Check", 20, 20, 28, 28, anchor: Vector2.Zero);
        check.AddComponent<Image>().Color = Field;
        toggle.Graphic = check.GetComponent<Image>();
        var toggleLabel = Element(scene, toggleGo, "Label", 300, 24, 480, 48, anchor: Vector2.Zero);
        var toggleText = toggleLabel.AddComponent<Text>();
        // Matches the password input, which starts masked; PasswordToggleHandler later swaps this
        // caption with "Hide Password".
        toggleText.Value = "Show Password";
        toggleText.FontSize = 28;
        toggleText.Color = Ink;
        toggleText.Alignment = TextAnchor.MiddleLeft;

        var error = Label(scene, canvas, "ErrorLabel", "Invalid Login", 640, 490, 760, 48, 30);
        error.GetComponent<Text>()!.Color = Warning;
        var button = Button(scene, canvas, "SignInButton", "Sign in", 640, 580);

        // AuthMgr.Start hides errLabel without a null check, so these fields must be filled before
        // it runs.
        var mgr = scene.Create("AuthMgr").AddComponent<AuthMgr>();
        mgr.email = email;
        mgr.password = password;
        mgr.showHidePassword = toggleGo;
        mgr.errLabel = error;
        button.GetComponent<Button>()!.OnClick.AddListener(mgr.SignInEmail);
        // The new value is dropped because the handler reads the toggle's state itself, through
        // showHidePassword.
        toggle.OnValueChanged.AddListener(_ => mgr.PasswordToggleHandler());
    }

    /// <summary>The identity form: student id, teacher, grade, year and school, then "Start playing".</summary>
    public static void BuildLogin2(Scene scene)
    {
        var canvas = Canvas(scene);
        Label(scene, canvas, "Title", "Tell us who you are", 640, 50, 760, 64, 44);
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
            // two columns keep every input large and the whole form above the button.
            var x = i < 3 ? 350 : 930;
            // Rows 0 to 2 fill the left column at y 150, 300 and 450; row 3 starts the right one,
            // as 3 % 3 is 0, and row 4 lands at 300. The columns span 90 to 610 and 670 to 1190,
            // so they do not overlap.
            var y = 150 + ((i % 3) * 150);
            Label(scene, canvas, rows[i].Name + "Label", rows[i].Label, x, y, 520, 44, 30);
            // Half the label's height (22) plus half the input's (32) is 54, so an offset of 55
            // leaves a gap of 1.
            inputs[i] = Input(scene, canvas, rows[i].Name, rows[i].Hint, x, y + 55, masked: false);
        }

        // The indexes follow the order of rows. Reordering that table without changing these lines
        // would store answers under the wrong field, with no error.
        form.studentid = inputs[0];
        form.teacher = inputs[1];
        form.grade = inputs[2];
        form.year = inputs[3];
        form.school = inputs[4];
        Button(scene, canvas, "SubmitButton", "Start playing", 930, 610).GetComponent<Button>()!.OnClick.AddListener(form.getUserInfo);
    }

    private static GameObject Canvas(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var background = Element(scene, canvas, "Background", 0, 0, 0, 0);
        // Replaces the zero position and size passed above, which only satisfy Element's
        // signature.
        background.GetComponent<RectTransform>()!.Stretch();
        var image = background.AddComponent<Image>();
        image.Color = Paper;
        // Keeps the backdrop from catching pointer hits.
        image.RaycastTarget = false;
        return canvas;
    }

    private static GameObject Element(Scene scene, GameObject parent, string name, float x, float y, float width, float height, Vector2? anchor = null)
    {
        var go = scene.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point, SizeDelta is the real size. The centre pivot makes x and
        // y the middle: a title at 640 with width 760 spans 260 to 1020.
        rt.AnchorMin = rt.AnchorMax = anchor ?? Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        return go;
    }

    private static GameObject Label(Scene scene, GameObject parent, string name, string text, float x, float y, float width, float height, int size)
    {
        var go = Element(scene, parent, name, x, y, width, height);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = Ink;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return go;
    }

    private static GameObject Input(Scene scene, GameObject parent, string name, string placeholder, float x, float y, bool masked)
    {
        var go = Element(scene, parent, name, x, y, 520, 64);
        go.AddComponent<Image>().Color = Field;
        var input = go.AddComponent<InputField>();
        // Typed text and placeholder are separate children laid over the same area; the returned
        // object is the outer one, which carries the InputField.
        var shown = Inner(scene, go, "Text");
        var text = shown.AddComponent<Text>();
        text.FontSize = 30;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        var hint = Inner(scene, go, "Placeholder");
        var hintText = hint.AddComponent<Text>();
        hintText.Value = placeholder;
        hintText.FontSize = 28;
        hintText.Color = Hint;
        hintText.Alignment = TextAnchor.MiddleLeft;
        hintText.RaycastTarget = false;
        input.TextComponent = text;
        input.Placeholder = hintText;
        // Only the starting state: AuthMgr changes the masking when the toggle is used.
        input.ContentType = masked ? ContentType.Password : ContentType.Standard;
        return go;
    }

    private static GameObject Button(Scene scene, GameObject parent, string name, string caption, float x, float y)
    {
        var go = Element(scene, parent, name, x, y, 360, 84);
        var image = go.AddComponent<Image>();
        image.Color = Action;
        go.AddComponent<Button>().TargetGraphic = image;
        var label = Inner(scene, go, "Label");
        var text = label.AddComponent<Text>();
        text.Value = caption;
        text.FontSize = 36;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return go;
    }

    private static GameObject Inner(Scene scene, GameObject parent, string name)
    {
        var go = scene.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        // On stretched anchors the size is relative to the parent, so -24 makes the text 24
        // narrower: 496 wide in a 520 input. It comes after Stretch so that the inset is what
        // remains.
        rt.SizeDelta = new Vector2(-24, 0);
        return go;
    }
}
