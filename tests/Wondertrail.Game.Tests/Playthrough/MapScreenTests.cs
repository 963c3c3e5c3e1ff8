/*
 * Checks that the map is paid for once and then works as a way to the lab menu. One scenario does
 * the buying and travelling through the screen's own buttons, and the test then asks the
 * achievement tracker whether Explorer/Map was completed.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

public sealed class MapScreenTests
{
    [Fact]
    public void MapScreen_BoughtOnce_ShowsItsPins_ChargesNoMore_AndAPinTravels()
    {
        using var game = Harness.Start(contentDir: ContentFolder.Locate().Root, configure: GameSetup.RegisterScripts);
        var runner = new ScenarioRunner(game.Host);
        GameSetup.AddScenarioExtensions(runner);

        // The first purchase takes 25 from 9000 and leaves 8975. The second click on the same
        // button must leave 8975 too; a repeated charge would show as 8950.
        var result = runner.Run(Scenario.Parse("""
            name: map screen
            scene: Main
            steps:
              - click: /Canvas/StartButton
              - load: Map
              - expect: { hidden: /Canvas/Parchment/Labs, text: /Canvas/Gems, equals: "Gems: 9000" }
              - click: /Canvas/BuyMap
              - until: { scene: Map, seconds: 2 }
              - frames: 2
              - expect: { pref: credits, equals: 8975 }
              - expect: { shown: /Canvas/Parchment/Labs, hidden: /Canvas/OutOfGems, log: hint_ok }
              - click: /Canvas/BuyMap
              - frames: 2
              - expect: { pref: credits, equals: 8975 }
              - click: /Canvas/Parchment/Labs
              - until: { scene: LabMenu, seconds: 2 }
            """));

        // Asserted before the tracker is queried, so that a failed step is reported by its own
        // message.
        Assert.True(result.Passed, result.Message);
        game.Frames(2);
        Assert.True(game.Object("Tracker").GetComponent<AchievementTracker>()!.CheckCompleted("Explorer", "Map"));
    }
}
