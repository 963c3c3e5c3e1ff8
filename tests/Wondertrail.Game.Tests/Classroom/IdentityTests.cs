/*
 * Checks how the identity of a player is kept: the Login2 form writes six preference keys on this
 * machine, while the StoreAddKeys form writes one document to the cloud. Each test starts its own
 * game, signs in directly unless it is about a missing user, loads the form's scene, fills it
 * through the Type helper and submits it. The results are read from the preferences, the log, the
 * active or pending scene and the document collection.
 */
using Wondertrail.Contract;
using Wondertrail.Game.Cloud;
using Wondertrail.Game.Scripts.Classroom;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

using static Wondertrail.Game.Tests.Classroom.ClassroomGame;

namespace Wondertrail.Game.Tests.Classroom;

public sealed class IdentityTests
{
    /// <summary>
    /// The order matters: the first test compares the values read through this list with the user
    /// id followed by the five inputs in the same order.
    /// </summary>
    private static readonly string[] Keys = ["xxUserID", "xxStudentID", "xxTeacher", "xxGrade", "xxYear", "xxSchool"];

    /// <summary>
    /// The second row leaves all inputs empty and still expects the keys to exist, and the spaces
    /// around " Oak Hill " must survive, so the form may neither skip blanks nor trim.
    /// </summary>
    [Theory]
    [InlineData("S-17", "Ms Rivera", "5", "2026", " Oak Hill ")]
    [InlineData("", "", "", "", "")]
    public void IdentityForm_StoresTheSixKeysAsTypedAndLoadsMain(string student, string teacher, string grade, string year, string school)
    {
        using var game = ClassroomGame.Start();
        var user = game.SignInDirectly("ada@school.test", "pw-12345");
        game.Harness.Load("Login2");
        Assert.True(game.Logged("Signed in (Login 2): " + user.UserId));

        Type(game, ("StudentID", student), ("Teacher", teacher), ("Grade", grade), ("Year", year), ("School", school));
        game.Click("SubmitButton");
        game.Harness.Frames(1);

        Assert.Equal("Main", game.Runtime.ActiveSceneName);
        Assert.Equal(new[] { user.UserId, student, teacher, grade, year, school }, Keys.Select(k => game.Runtime.Prefs.GetString(k)));
        Assert.True(Keys.All(game.Runtime.Prefs.HasKey));
        Assert.True(game.Logged("ID Recorded"));
    }

    [Fact]
    public void IdentityForm_SubmittedAgainKeepsOnlyTheNewValues()
    {
        using var game = ClassroomGame.Start();
        game.SignInDirectly("ada@school.test", "pw-12345");
        // Each round loads the scene afresh and submits with student, grade and year left alone;
        // the second round's teacher and school must overwrite the first's.
        foreach (var teacher in new[] { "Mr First", "Ms Second" })
        {
            game.Harness.Load("Login2");
            Type(game, ("Teacher", teacher), ("School", "Elm " + teacher));
            Press(game.Object("SubmitButton"));
            game.Harness.Frames(1);
        }

        Assert.Equal("Ms Second", game.Runtime.Prefs.GetString("xxTeacher"));
        Assert.Equal("Elm Ms Second", game.Runtime.Prefs.GetString("xxSchool"));
    }

    [Fact]
    public void IdentityForm_WithoutASignedInUserStoresNothingAndStays()
    {
        // Starts straight in the form with nobody signed in, so there is no user id to store; the
        // submit must then write none of the keys and request no scene change.
        using var game = ClassroomGame.Start("Login2");
        Type(game, ("StudentID", "S-1"));

        Press(game.Object("SubmitButton"));
        game.Harness.Frames(2);

        Assert.Equal("Login2", game.Runtime.ActiveSceneName);
        Assert.DoesNotContain(Keys, game.Runtime.Prefs.HasKey);
        Assert.False(game.Logged("ID Recorded"));
    }

    [Fact]
    public void KeyForm_ReplacesTheOneKeyDocumentAndLoadsMainAtOnce()
    {
        using var game = ClassroomGame.Start(scenes: c => c.Register("Keys", BuildKeyForm));
        game.SignInDirectly("teacher@school.test", "pw-12345");
        foreach (var (teacher, grade) in new[] { ("Mr First", "4"), ("Ms Second", "5") })
        {
            game.Harness.Load("Keys");
            Type(game, ("teacher", teacher), ("grade", grade), ("year", "2026"), ("school", "Oak"));
            Press(game.Object("SetKeysBtn"));
            // Checked before another frame runs: the press itself requests Main and does not wait
            // for the document to be written. The frame that follows carries out the load.
            Assert.Equal("Main", game.Runtime.PendingScene);
            game.Harness.Frames(1);
        }

        // An empty outbox matters here, because a count of one is already met by the first round's
        // document while the second write is still under way.
        game.WaitFor("the key document", () => game.Cloud!.Outbox.PendingCount == 0);
        var doc = Assert.Single(game.Documents("user", 1));
        // Both rounds write under this fixed id, which is why two submits leave a single document
        // holding the second round's values.
        Assert.Equal("id", doc.Id);
        Assert.Equal(["Grade", "School", "Teacher", "Year", "myTimestamp"], doc.Fields.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("Ms Second", doc.Fields["Teacher"].Text);
        Assert.Equal("5", doc.Fields["Grade"].Text);
        Assert.Equal(DocumentValueKind.Timestamp, doc.Fields["myTimestamp"].Kind);
        // Two submits can log these lines twice, so only the first three are taken, which shows
        // their order within the first submit.
        var lines = game.Harness.Log.Entries.Select(e => e.Message).Where(m => m.EndsWith(" Recorded", StringComparison.Ordinal)).Take(3);
        Assert.Equal(["Key Tracker Recorded", "FS Var Recorded", "Key Response Recorded"], lines);
        Assert.False(game.Runtime.Prefs.HasKey("xxTeacher"));
    }

    private static void BuildKeyForm(Scene scene)
    {
        // The script's fields are assigned by hand, and the inputs get no RectTransform here, so
        // Type sets their text directly instead of clicking them.
        var form = scene.Create("Form").AddComponent<StoreAddKeys>();
        GameObject Input(string name)
        {
            var go = scene.Create(name);
            go.AddComponent<InputField>();
            return go;
        }

        form.teacher = Input("teacher");
        form.grade = Input("grade");
        form.year = Input("year");
        form.school = Input("school");
        form.SetKeysBtn = scene.Create("SetKeysBtn");
        form.SetKeysBtn.AddComponent<Button>();
    }

    /// <summary>Types through the pointer and keyboard where the form is laid out, else sets the text.</summary>
    private static void Type(ClassroomGame game, params (string Input, string Text)[] typed)
    {
        foreach (var (input, text) in typed)
        {
            // A click needs a screen rectangle to aim at. TypeInto also clears the field first, so
            // an empty text still leaves the input empty.
            if (game.Object(input).GetComponent<RectTransform>() is null)
            {
                Widgets.SetText(game.Object(input), text);
            }
            else
            {
                game.TypeInto(input, text);
            }
        }
    }
}
