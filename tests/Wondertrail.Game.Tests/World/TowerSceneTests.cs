using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.World;

/// <summary>The towers and secret doors of the shipped scenes, walked by each pet: up through the door, the owl's talk, down by the pad, and the key zone that opens the secret shop.</summary>
public class TowerSceneTests
{
    [Theory]
    [InlineData("Scene0", "/OwlTower", "/OwlTower/Rune", "Dragon")]
    [InlineData("Bee2", "/BeeTower", "/BeeTower/Comb", "Firebird")]
    public void TowerDoor_LiftsThePetOnTop_ThePadTakesItDown_AndWaitingOnTheKeyOpensTheShop(string scene, string tower, string key, string pet)
    {
        using var h = Harness.Start(configure: r =>
        {
            GameSetup.RegisterScripts(r);
            r.Prefs.SetString(PrefKeys.SelectedPet, pet);
        });
        var runner = new ScenarioRunner(h.Host);
        GameSetup.AddScenarioExtensions(runner);
        void Play(string steps)
        {
            var result = runner.Run(Scenario.Parse($"name: tower\nsteps:\n{steps}"));
            Assert.True(result.Passed, result.Message);
        }

        h.Load(scene);
        h.Frames(2);
        var body = h.Object($"/Pets/{pet}");
        Play($"  - expect: {{ shown: /Pets/{pet}, hidden: /Canvas/StoreText }}\n  - walk: {{ to: {tower}/Door, seconds: 30 }}\n  - frames: 3");
        Assert.True(body.Transform.Position.Y > 2.4f, $"the {pet} is at {body.Transform.Position}, not on the tower's top");

        // onto the pad: the pet is put down outside the tower and lands on the ground
        var pad = h.Object($"{tower}/Exit").Transform.Position;
        for (var i = 0; i < 120 && body.Transform.Position.Y > 2.4f; i++)
        {
            var here = body.Transform.Position;
            var way = new System.Numerics.Vector3(pad.X - here.X, 0, pad.Z - here.Z);
            body.GetComponent<Wondertrail.Platform.Physics.Rigidbody>()!.MovePosition(here + (System.Numerics.Vector3.Normalize(way) * 0.1f));
            h.Frames(1);
        }

        h.Seconds(1.5f);
        Assert.True(body.Transform.Position.Y < 0.5f, $"the {pet} is at {body.Transform.Position}, not back on the ground");

        // again from the start: up through the door, then waiting on the key zone opens the secret shop
        h.Load(scene);
        h.Frames(2);
        Play($"  - walk: {{ to: {tower}/Door, seconds: 30 }}\n  - frames: 3\n  - walk: {{ to: {key}, seconds: 10 }}\n  - expect: {{ shown: /Canvas/StoreText, scene: {scene} }}\n  - until: {{ scene: Scene7, seconds: 7 }}");
    }
}
