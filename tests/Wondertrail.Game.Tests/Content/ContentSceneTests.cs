using Wondertrail.Game;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

public class ContentSceneTests
{
    [Fact]
    public void EveryContentScene_IsValid()
    {
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        var source = game.Runtime.GetService<YamlSceneSource>()!;
        Assert.NotEmpty(source.Names);

        var problems = new SceneValidator(source).ValidateAll();

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void DemoScene_CountsPressesAndRevealsItsHint()
    {
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        var runner = new ScenarioRunner(game.Host);
        GameSetup.AddScenarioExtensions(runner);
        var scenario = Scenario.Parse("""
            name: demo
            scene: Demo
            steps:
              - expect: { hidden: /Canvas/Panel/Hint, text: /Canvas/Panel/Count, equals: "Press the star button." }
              - click: /Canvas/Panel/StarButton
              - click: /Canvas/Panel/StarButton
              - expect: { text: /Canvas/Panel/Count, equals: "You pressed the star button 2 times!", log: demo button pressed 2 }
              - until: { shown: /Canvas/Panel/Hint, seconds: 3 }
            """);

        var result = runner.Run(scenario);

        Assert.True(result.Passed, result.Message);
    }
}
