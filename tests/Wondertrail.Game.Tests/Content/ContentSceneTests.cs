using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Platform;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.Storage;
using Xunit.Abstractions;

namespace Wondertrail.Game.Tests.Content;

public class ContentSceneTests(ITestOutputHelper output)
{
    // the engine's format sample names the engine tests' own components and is validated there
    private const string EngineSample = "Demo";

    [Fact]
    public void ContentScenes_WithTheGamesScripts_AreValid_AndTheScenesNotYetBuiltAreListed()
    {
        var source = YamlSceneSource.ForContent(ContentFolder.Locate());
        source.Components.Register(typeof(GameSetup).Assembly);
        var validator = SceneReach.Configure(new SceneValidator(source)).AddChecksFrom(typeof(GameSetup).Assembly);
        var runtime = new GameRuntime(new RuntimeServices { Log = new Log(), Prefs = new MemoryPreferences(), Data = new DataFolder(Path.GetTempPath()) });

        var problems = source.Names.Where(n => n != EngineSample).SelectMany(n => validator.Validate(n, runtime)).ToList();
        var notYetBuilt = validator.NotYetBuilt.Concat(SceneReach.CodeLoads.Where(n => !source.Contains(n))).Distinct().Order(StringComparer.Ordinal).ToList();

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        output.WriteLine($"not yet built ({notYetBuilt.Count}): {string.Join(", ", notYetBuilt)}");
        foreach (var built in new[] { "Main", "Scene0Tutorial", "LabMenu", "NoticeBoard" })
        {
            Assert.Contains(built, source.Names);
            Assert.DoesNotContain(built, notYetBuilt);
        }
    }
}
