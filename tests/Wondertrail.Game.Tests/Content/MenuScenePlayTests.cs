using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

public class MenuScenePlayTests
{
    [Fact]
    public void MainScene_FirstStart_ShowsTheNotificationPanel_WhosePagesLeadToTheTutorial()
    {
        using var h = Harness.Start(
            contentDir: ContentFolder.Locate().Root,
            configure: GameSetup.RegisterScripts);
        h.Runtime.Scenes.Register("Scene0Tutorial", _ => { });
        h.Load("Main");
        Assert.False(h.Shown("/Canvas/NotificationPanel"));

        UiPointer.Click(h.Object("/Canvas/StartButton"), () => h.Frames(1));

        Assert.Equal(9000, h.Runtime.Prefs.GetInt(PrefKeys.Credits));
        Assert.True(h.Shown("/Canvas/NotificationPanel"));
        Assert.False(h.Shown("/Canvas/StartButton"));
        Assert.True(h.Shown("/Canvas/NotificationPanel/NotificationText1"));

        UiPointer.Click(h.Object("/Canvas/NotificationPanel/Continue"), () => h.Frames(1));
        UiPointer.Click(h.Object("/Canvas/NotificationPanel/Continue"), () => h.Frames(1));
        Assert.True(h.Shown("/Canvas/NotificationPanel/NotificationText3"));
        UiPointer.Click(h.Object("/Canvas/NotificationPanel/NoToys"), () => h.Frames(1));
        Assert.True(h.Shown("/Canvas/NotificationPanel/NoToysText"));
        UiPointer.Click(h.Object("/Canvas/NotificationPanel/Continue"), () => h.Frames(1));
        UiPointer.Click(h.Object("/Canvas/NotificationPanel/Continue"), () => h.Frames(1));
        h.Frames(1);

        Assert.Equal("Scene0Tutorial", h.Runtime.ActiveSceneName);
    }
}
