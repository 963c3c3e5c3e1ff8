/*
 * Plays the menus with simulated clicks to check when a school's web links are offered and when
 * they open. Each test starts its own game through Game, which writes the links text, if there is
 * any, and puts a RecordingBrowser in the IBrowser service. The test then walks to a button and
 * reads the outcome from what is shown on the canvas and from the browser's Opened list. A link
 * press leads first to the GrownUps panel, and an address reaches the browser once the expected
 * number has been entered there.
 */
using System.Text;
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Menus;

public class SchoolLinkTests
{
    private const string ToysPath = "/Canvas/NotificationPanel/YesToysText/ToysLink";

    /// <summary>
    /// Null writes no links file at all, which is a different case from a file whose entry is
    /// empty. The file and the browser are in place before the caller loads a scene, so the scene's
    /// scripts start with both available.
    /// </summary>
    private static Harness Game(string? links, RecordingBrowser browser)
    {
        var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        if (links is not null)
        {
            h.Runtime.Data.WriteAllBytesAtomic(SchoolLinks.PathIn(h.Runtime), Encoding.UTF8.GetBytes(links));
        }

        h.Runtime.SetService<IBrowser>(browser);
        return h;
    }

    private static void Click(Harness h, string path) => UiPointer.Click(h.Object(path), () => h.Frames(1));

    private static void ToTheToysAnswer(Harness h)
    {
        h.Load("Main");
        Click(h, "/Canvas/StartButton");
        Click(h, "/Canvas/NotificationPanel/Continue");
        Click(h, "/Canvas/NotificationPanel/Continue");
        Click(h, "/Canvas/NotificationPanel/YesToys");
    }

    [Fact]
    public void ToysLink_OpensOnlyAfterTheGrownUpsRightAnswer()
    {
        var browser = new RecordingBrowser();
        using var h = Game("toys: https://toys.school.test/pets\n", browser);
        ToTheToysAnswer(h);
        Assert.True(h.Shown("/Canvas/NotificationPanel/YesToysText"));
        Assert.False(h.Shown("/Canvas/NotificationPanel/NoToysText"));

        Click(h, ToysPath + "/Button");
        Assert.True(h.Shown("/Canvas/GrownUps/Panel"));
        var check = h.Object("/Canvas/GrownUps").GetComponent<GrownUpCheck>()!;
        var first = check.expected;
        Assert.InRange(first, 36, 81);

        // One more than the expected number is wrong whatever the question is: if 42 is expected,
        // 43 is typed. The panel must then stay open with a message, and nothing may open.
        UiPointer.Type(h.Object("/Canvas/GrownUps/Panel/Answer"), (first + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), () => h.Frames(1));
        Click(h, "/Canvas/GrownUps/Panel/Check");
        Assert.Empty(browser.Opened);
        Assert.True(h.Shown("/Canvas/GrownUps/Panel"));
        Assert.NotEqual(string.Empty, h.Object("/Canvas/GrownUps/Panel/Message").GetComponent<Text>()!.Value);

        // The expected number is read again instead of reusing first, so this step holds even if
        // the wrong answer brought a new question.
        UiPointer.Type(h.Object("/Canvas/GrownUps/Panel/Answer"), check.expected.ToString(System.Globalization.CultureInfo.InvariantCulture), () => h.Frames(1));
        Click(h, "/Canvas/GrownUps/Panel/Check");
        Assert.Equal([new Uri("https://toys.school.test/pets")], browser.Opened);
        Assert.False(h.Shown("/Canvas/GrownUps/Panel"));
    }

    /// <summary>
    /// The cases are no file, an empty value, addresses that are not web pages, and a list bracket
    /// that is left open.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("toys: \"\"\n")]
    [InlineData("toys: file:///etc/passwd\nbook: javascript:alert(1)\n")]
    [InlineData("toys: [https://toys.school.test\n")]
    public void UnsetOrUnusableLinks_HideTheirButtons_AndTheBookNoticeNeverComes(string? links)
    {
        var browser = new RecordingBrowser();
        using var h = Game(links, browser);
        ToTheToysAnswer(h);

        Assert.True(h.Shown("/Canvas/NotificationPanel/YesToysText"));
        Assert.False(h.Shown(ToysPath));
        // The test with a book link sees the notice after the same 61 seconds, so a hidden panel
        // here means it was withheld, not that it was still to come.
        h.Seconds(61);
        Assert.False(h.Shown("/Canvas/BookPanel"));

        // a link method asked directly for an unset link or for a raw address opens nothing and asks nothing
        h.Object("/Menu").GetComponent<MainMenuNotificationMgr>()!.openURL(SchoolLinks.Book);
        h.Object("/Menu").GetComponent<MainMenuNotificationMgr>()!.openURL("https://toys.school.test/pets");
        Assert.False(h.Shown("/Canvas/GrownUps/Panel"));
        Assert.Empty(browser.Opened);

        h.Load("Videos");
        Assert.False(h.Shown("/Canvas/SchoolVideo"));
    }

    [Fact]
    public void BookAndVideoLinks_WhenSet_AreOfferedBehindTheCheck()
    {
        var browser = new RecordingBrowser();
        using var h = Game("book: https://library.school.test/story\nvideo: https://school.test/videos\n", browser);
        h.Load("Main");
        h.Seconds(61);
        Assert.True(h.Shown("/Canvas/BookPanel"));
        Click(h, "/Canvas/BookPanel/Yes");
        Assert.True(h.Shown("/Canvas/GrownUps/Panel"));
        Click(h, "/Canvas/GrownUps/Panel/Cancel");
        Assert.False(h.Shown("/Canvas/GrownUps/Panel"));

        h.Load("Videos");
        Assert.True(h.Shown("/Canvas/SchoolVideo"));
        Click(h, "/Canvas/SchoolVideo/Button");
        Assert.True(h.Shown("/Canvas/GrownUps/Panel"));
        // The first check was cancelled and the second is still unanswered, so neither link may
        // have opened.
        Assert.Empty(browser.Opened);
    }
}
