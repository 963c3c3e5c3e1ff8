/*
 * Pins down what SceneValidator reports for YAML scenes, including the wording and order of the
 * problems. The first test sets up one scene that builds and one that does not, adds a game check
 * and a list of scene names the game loads, then compares the whole report as text. The second
 * validates the fixture scenes and accepts nothing beyond unknown components. StepsFitObjects
 * doubles as a recorder, since its Seen list shows which scenes the validator handed over.
 */
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Platform.Tests.Scenes.Data;

public class SceneValidatorTests
{
    /// <summary>A game check: every ValueHolder's step list fits its object list.</summary>
    private sealed class StepsFitObjects : ISceneCheck
    {
        public List<string> Seen { get; } = [];

        public IEnumerable<string> Check(Scene scene, string sceneName)
        {
            // As part of an iterator, this runs only once the result is enumerated, so Seen lists
            // scenes whose check was actually consumed.
            Seen.Add(sceneName);
            foreach (var holder in scene.AllObjects().SelectMany(o => o.Components).OfType<ValueHolder>())
            {
                // Only positive steps count as reveals; Steps [1, 2] sum to 3, which exceeds a
                // list of 1 object and gives a problem.
                var reveals = holder.Steps.Where(n => n > 0).Sum();
                if (reveals > holder.ObjectList.Count)
                {
                    yield return $"{holder.GameObject.Path} reveals {reveals} objects from a list of {holder.ObjectList.Count}";
                }
            }
        }
    }

    [Fact]
    public void Validator_ReportsEveryProblemOfEveryScene()
    {
        using var files = new SceneFiles()
            .Scene("Good", """
                objects:
                  - name: A
                    components:
                      - ValueHolder: { Steps: [1, 2], ObjectList: [/A] }
                """)
            .Scene("Bad", """
                objects:
                  - name: A
                    components:
                      - ClickTarget
                      - Missing
                      - ClickSource:
                          OnClick:
                            - { target: /A, component: ClickTarget, method: LoadScene, arg: Good }
                            - { target: /A, component: ClickTarget, method: LoadScene, arg: Nowhere }
                            - { target: /B, component: ClickTarget, method: Ping }
                """);
        var check = new StepsFitObjects();
        // Good has a scene file and adds no problem, while Gone has none and yields the last
        // expected entry.
        var validator = new SceneValidator(files.Source()).AddCheck(check).AddLoadedSceneNames(["Good", "Gone"]);

        var problems = validator.ValidateAll().Select(p => p.ToString()).ToList();

        var bad = Path.Combine("content", "scenes", "Bad.yaml");
        var good = Path.Combine("content", "scenes", "Good.yaml");
        // The comparison is ordered: Bad precedes Good, and within Bad the missing object at 10:15
        // comes before the unknown scene at 9:15.
        Assert.Equal(
            [
                $"{bad}:5:9: /A: unknown component Missing",
                $"{bad}:10:15: /A: no object at '/B'",
                $"{bad}:9:15: /A: ClickTarget.LoadScene loads scene 'Nowhere', which has no scene file",
                $"{good}: StepsFitObjects: /A reveals 3 objects from a list of 1",
                "(game code): the game loads scene 'Gone', which has no scene file",
            ],
            problems);

        // a scene that did not build is not handed to the game's checks
        Assert.Equal(["Good"], check.Seen);
    }

    [Fact]
    public void FormatTour_UsesEveryValueKindAndIsValid()
    {
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Scenes", "Data", "Fixtures");
        var source = new YamlSceneSource(Path.Combine(fixtures, "scenes"), Path.Combine(fixtures, "templates"));
        source.Assets.Register(name => new SoundClip(name));
        // Guards against an empty pass: a source that found no scenes would leave no problems to
        // report.
        Assert.Contains("FormatTour", source.Names);

        // the game's script classes are not loaded here: the game's tests check the scenes that name them.
        var problems = new SceneValidator(source).ValidateAll()
            .Where(p => !p.ToString().Contains(": unknown component ", StringComparison.Ordinal)).ToList();

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }
}
