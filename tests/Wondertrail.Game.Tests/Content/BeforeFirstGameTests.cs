using Wondertrail.Platform.Content;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

/// <summary>A fresh installation whose child goes from the main menu to a screen before pressing Start.</summary>
public class BeforeFirstGameTests
{
    // the ledgers say once that they have no file yet; nothing else may go wrong
    private static readonly string[] NoFileLines = ["There is no achievement data!", "There is no purchase data!", "There is no answer data!"];

    [Theory]
    [InlineData("LabMenu")]
    [InlineData("Map")]
    [InlineData("SpeedRun")]
    [InlineData("WordWarrior")]
    [InlineData("Videos")]
    [InlineData("NoticeBoard")]
    [InlineData("Scene8")]
    public void EveryMenuScreen_RunsWithoutAnError_AndWritesNoSaveFile(string scene)
    {
        using var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);

        h.Load(scene).Frames(300);

        var errors = h.Log.Entries.Where(e => e.Level == LogLevel.Error && !NoFileLines.Contains(e.Message)).Select(e => e.Message.Split('\n')[0]).ToArray();
        Assert.Empty(errors);
        Assert.Empty(Directory.GetFiles(h.DataDir, "*.dat"));
    }

    [Fact]
    public void ALabButton_TellsTheChildThereAreNoGemsYet()
    {
        using var h = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        h.Load("LabMenu");

        UiPointer.Click(h.Object("ElectricLab"), () => h.Frames(1));

        Assert.True(h.Shown("/Canvas/OutOfGems"));
        Assert.Equal("LabMenu", h.Runtime.ActiveSceneName);
    }
}
