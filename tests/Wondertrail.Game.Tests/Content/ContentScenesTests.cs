/*
 * Validates Login and Login2 one at a time, with a scene source built straight from the content
 * folder; the game's assembly supplies both the script types and the extra checks, and the harness
 * only lends its runtime.
 */
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

public sealed class ContentScenesTests
{
    [Theory]
    [InlineData("Login")]
    [InlineData("Login2")]
    public void GameScene_IsValidWithTheGamesScripts(string scene)
    {
        var source = YamlSceneSource.ForContent(ContentFolder.Locate());
        source.Components.Register(typeof(GameSetup).Assembly);
        using var harness = Harness.Start();

        var problems = new SceneValidator(source).AddChecksFrom(typeof(GameSetup).Assembly).Validate(scene, harness.Runtime);

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }
}
