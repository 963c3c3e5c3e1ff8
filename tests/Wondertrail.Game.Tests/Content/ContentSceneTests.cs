/*
 * Checks the game's scenes as a connected whole and plays one sample scene. The first two tests
 * take the scene source from a started game and build a validator on it: one expects no problems
 * at all, the other adds a SceneLinks check that gathers links while scenes are validated and then
 * looks for scenes with no way in from Login. The last test runs a written scenario in Demo.
 */
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Platform;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.Storage;
using Wondertrail.Testing;
using Xunit.Abstractions;

namespace Wondertrail.Game.Tests.Content;

public class ContentSceneTests(ITestOutputHelper output)
{
    [Fact]
    public void ContentScenes_WithTheGamesScripts_AreValid_AndEverySceneTheCodeLoadsExists()
    {
        // the game's own runtime: its scene source knows the game's scripts, clips and models
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        var source = game.Runtime.GetService<YamlSceneSource>()!;
        var validator = GameSetup.CreateValidator(source);

        var problems = validator.ValidateAll(game.Runtime);

        // Joins all problems into the message, so one failing run names every scene to mend.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        output.WriteLine($"scenes the code and the lessons load by name ({SceneReach.CodeLoads.Count}): {string.Join(", ", SceneReach.CodeLoads)}");
        // Spot-checks the list of loaded names, so that a list gone empty or short cannot let the
        // validation above pass with too little to check.
        foreach (var loaded in new[] { "Login", "Main", "Scene8", "Compass2", "AstroPhysics2", "Treat" })
        {
            Assert.Contains(loaded, SceneReach.CodeLoads);
        }
    }

    // samples of the engine's features for developers (opened with --scene), not places of the game
    private static readonly string[] DeveloperScenes = ["Demo", "DemoWalk"];

    [Fact]
    public void EveryScene_IsReachedFromSignIn_ThroughTheLoadsItsButtonsLessonsAndScriptsMake()
    {
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        var source = game.Runtime.GetService<YamlSceneSource>()!;
        var links = new SceneLinks(source.Names);
        var validator = GameSetup.CreateValidator(source).AddCheck(links);
        foreach (var name in source.Names)
        {
            // Run for its side effect: links fills up as each scene passes through. Problems are
            // judged by the test above, and all scenes must have been visited before Links or
            // Unreached is read.
            validator.Validate(name, game.Runtime);
        }

        // Known connections are checked first, so a kind of link that is no longer recognised
        // fails here with both scene names, not as a long list of unreached scenes below.
        foreach (var (from, to) in new[] { ("Main", "LabMenu"), ("LabMenu", "Magnetic"), ("Magnetic", "Compass"), ("Compass2", "Scene8"), ("Scene0", "Scene7"), ("Bee2", "Scene7"), ("SpeedRun", "Scene3"), ("UniFace2", "ARPlacement"), ("Settings", "Main") })
        {
            Assert.True(links.Links[from].Contains(to), $"{from} leads to {string.Join(", ", links.Links[from])}, not {to}");
        }

        var unreached = links.Unreached("Login").Except(DeveloperScenes).ToList();
        Assert.True(unreached.Count == 0, "no way leads from sign-in to " + string.Join(", ", unreached));
    }

    [Fact]
    public void DemoScene_CountsPressesAndRevealsItsHint()
    {
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        var runner = new ScenarioRunner(game.Host);
        GameSetup.AddScenarioExtensions(runner);
        // The hint starts hidden, and two clicks must show as 2 in both the text and the log. The
        // final step polls for up to 3 seconds, as the hint may appear some time after the clicks.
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
