/*
 * Runs written scenarios against a small headless game and checks the result, the number of steps
 * run and the wording of failures. Start registers two scenes: Hall, where a Greeter reacts to
 * time, a key and an axis, and Yard, which a scenario can load. The tests parse YAML text into a
 * Scenario and pass it to a ScenarioRunner on the game's host. One test builds its own game to
 * wait for work on another thread, and the last one stops at parsing.
 */
using System.Collections;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Timing;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Scenarios;

public class ScenarioRunnerTests
{
    /// <summary>Shows a label a second after start and logs when the Space key goes down.</summary>
    private sealed class Greeter : Behaviour
    {
        public GameObject? Label { get; set; }

        public string Text { get; set; } = "Hello";

        /// <summary>
        /// The delay runs as a coroutine in game time, so the label appears only if the scenario
        /// lets frames pass.
        /// </summary>
        protected internal override void Start() => StartCoroutine(Reveal());

        protected internal override void Update()
        {
            if (Runtime.Input.GetKeyDown(Input.Key.Space))
            {
                Text = "Jumped";
                Runtime.Log.Info("space pressed");
            }

            if (Runtime.Input.GetAxis("Vertical") > 0.5f)
            {
                // Adds one for each frame in which the axis is held, which lets a test measure a
                // hold in frames.
                Runtime.Prefs.SetInt("walked", Runtime.Prefs.GetInt("walked") + 1);
            }
        }

        private IEnumerator Reveal()
        {
            yield return new WaitForSeconds(1f);
            Label!.SetActive(true);
        }
    }

    private static Harness Start() => Harness.Start(c =>
    {
        c.Register("Hall", s =>
        {
            var label = s.Create("Label");
            // The label starts hidden, so a scenario can observe the change that Reveal makes a
            // second later.
            label.SetActive(false);
            s.Create("Greeter").AddComponent<Greeter>().Label = label;
        });
        c.Register("Yard", s => s.Create("Tree"));
    });

    [Fact]
    public void PassingScenario_RunsEveryStep()
    {
        using var game = Start();
        var scenario = Scenario.Parse("""
            name: hall tour
            scene: Hall
            steps:
              - expect: { hidden: /Label, scene: Hall }
              - until: { shown: /Label, seconds: 2 }
              - expect: { text: /Greeter, equals: Hello }
              - press: Space
              - expect: { text: /Greeter, equals: Jumped, log: space pressed }
              - hold: { axis: Vertical, value: 1, seconds: 0.5 }
              - set: { pref: credits, int: 9000 }
              - expect: { pref: credits, equals: 9000 }
              - load: Yard
              - expect: { exists: /Tree, scene: Yard }
            """);

        var result = new ScenarioRunner(game.Host).Run(scenario);

        Assert.True(result.Passed, result.Message);
        Assert.Equal(10, result.StepsRun);
        // Holding the axis for 0.5 s at 60 frames per second gives about 30 counted frames; the
        // range leaves room for frames at either end.
        Assert.InRange(game.Runtime.Prefs.GetInt("walked"), 25, 35);
    }

    [Theory]
    [InlineData("- expect: { shown: /Label }", "line 3, expect: expected '/Label' to be shown, but it is hidden")]
    [InlineData("- expect: { text: /Greeter, equals: Bye }", "line 3, expect: expected '/Greeter' to read \"Bye\", but it reads \"Hello\"")]
    [InlineData("- until: { scene: Yard, seconds: 0.5 }", "line 3, until: expected scene 'Yard', but the scene is 'Hall' (still after 0.5 s)")]
    [InlineData("- load: Attic", "line 3, load: there is no scene named 'Attic'")]
    [InlineData("- dance: now", "line 3, dance: unknown step kind 'dance'")]
    [InlineData("- expect: { colour: red }", "line 3, expect: unknown expectation 'colour'")]
    [InlineData("- press: Spacebar", "line 3, press: unknown key 'Spacebar'")]
    public void FailingScenario_SaysWhereAndWhy(string step, string message)
    {
        using var game = Start();
        var scenario = Scenario.Parse($"scene: Hall\nsteps:\n  {step}\n  - wait: 1\n", "tour.yaml");

        var result = new ScenarioRunner(game.Host).Run(scenario);

        Assert.False(result.Passed);
        Assert.Equal(0, result.StepsRun);
        // The scenario has no name key, so the name "tour" in the message comes from the file name
        // tour.yaml.
        Assert.Equal($"tour failed at tour.yaml {message}", result.Message);
    }

    [Fact]
    public void Until_WaitsInRealTime_ForWorkOnAnotherThread()
    {
        // a worker that takes a third of a second, as a password check does: a one-second wait in game time alone
        // would run its 60 headless frames long before the worker is done.
        using var game = Harness.Start(c => c.Register("Hall", s => s.Create("Hall")));
        var worker = game.Runtime.MainThread.Expect(Task.Delay(TimeSpan.FromMilliseconds(350), TimeProvider.System));
        // The continuation runs on a pool thread, so it does not touch the scene itself but posts
        // the creation of the object to the main thread.
        worker.ContinueWith(_ => game.Runtime.MainThread.Post(() => game.Runtime.Scene.Create("Done")), TaskScheduler.Default);
        // The worker finishes after about 0.35 s of real time, which fits in the one second
        // allowed only if the runner waits by the real clock.
        var scenario = Scenario.Parse("scene: Hall\nsteps:\n  - until: { exists: /Done, seconds: 1 }\n");

        var result = new ScenarioRunner(game.Host).Run(scenario);

        Assert.True(result.Passed, result.Message);
        Assert.False(game.Host.RealTime, "the runner leaves the host unpaced after the wait");
    }

    /// <summary>
    /// The middle case is a well-formed list whose step has two pairs, so the refusal comes from
    /// the scenario's own rules; the last is broken YAML, where only the file name and the start of
    /// the position are compared.
    /// </summary>
    [Theory]
    [InlineData("steps: 3", "needs a 'steps' list")]
    [InlineData("steps:\n  - { a: 1, b: 2 }", "line 2: each step is one 'kind: value' pair")]
    [InlineData("steps: [", "bad.yaml: line ")]
    public void MalformedScenario_IsRefusedWithItsLine(string yaml, string part)
    {
        var ex = Assert.Throws<ScenarioException>(() => Scenario.Parse(yaml, "bad.yaml"));
        // Compares a part of the message only, since the cases differ in how much of the wording
        // they fix.
        Assert.Contains(part, ex.Message, StringComparison.Ordinal);
    }
}
