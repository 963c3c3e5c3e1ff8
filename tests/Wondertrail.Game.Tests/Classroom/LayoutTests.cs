/*
 * Checks that the sign-in and identity forms can be used on a 1280 by 720 screen: each listed
 * control lies inside it, is at least 44 high and is what a press on its middle reaches, and text
 * is at least 26 points. Panels that start hidden are switched on first.
 */
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Tests.Classroom;

/// <summary>
/// Classes that share an xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(Classroom.SignInScreenCollection.Name)]
public sealed class LayoutTests
{
    [Theory]
    [InlineData("Login", new[] { "Email", "Password", "ShowHidePassword", "SignInButton" }, null)]
    [InlineData("Login", new[] { "SignInButton", "TryAgainButton" }, "TryAgainButton")]
    [InlineData("Login", new[] { "YesButton", "BackButton" }, "NewPlayerPanel")]
    [InlineData("Login2", new[] { "StudentID", "Teacher", "Grade", "Year", "School", "SubmitButton" }, null)]
    public void Form_FitsTheReferenceScreenWithLargeTextAndEveryControlReachable(string scene, string[] controls, string? shown)
    {
        using var game = ClassroomGame.Start(scene);
        if (shown is not null)
        {
            // One frame lets the scene's scripts start before the object is shown, and a second
            // lets the change take effect before rectangles are read.
            game.Harness.Frames(1);
            game.Object(shown).SetActive(true);
            game.Harness.Frames(1);
        }

        var screen = new UiRect(0, 0, 1280, 720);
        var rects = controls.Select(c => (Name: c, Rect: game.Object(c).GetComponent<RectTransform>()!.ScreenRect)).ToArray();

        foreach (var (name, rect) in rects)
        {
            // The far edges count too: a control at Y 680 with height 44 ends at 724 and fails.
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= screen.Width && rect.Y + rect.Height <= screen.Height, $"{name} is off screen: {rect}");
            Assert.True(rect.Height >= 44, $"{name} is too small to press: {rect}");
            var events = game.Runtime.GetSystem<EventSystem>()!;
            var hit = events.RaycastAll(new System.Numerics.Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2))).First().GameObject;
            // A hit on a child, such as a button's label, counts as reaching the control; anything
            // else in front of it fails and is named in the message.
            Assert.True(hit == game.Object(name) || hit.IsDescendantOf(game.Object(name)), $"a press on {name} reaches {hit.Path}");
        }

        Assert.All(game.Runtime.Scene.AllObjects().Select(o => o.GetComponent<Text>()).OfType<Text>(), t => Assert.True(t.FontSize >= 26, $"{t.GameObject.Path} is {t.FontSize} points"));
    }
}
