using System.Reflection;
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

/// <summary>
/// Plays one scene as a curious child would, to look at every screen it shows: in each state reached it presses
/// each shown button, walks the pet into each zone that reacts to it and waits a few seconds, each once per state,
/// and hands every state to a check (just after the step, when a notice may flash, and once things settled). A step
/// that leaves the scene is noted and the scene is played again to where it was, so play goes on. Play stops when
/// every step was tried in every state reached, or after <see cref="MaxSteps"/> steps.
/// </summary>
internal sealed class ScenePlayer(string sceneName, ISceneCheck check)
{
    public int MaxSteps { get; init; } = 90;

    /// <summary>How many different screens play reached.</summary>
    public int States { get; private set; }

    public IReadOnlyCollection<string> Play()
    {
        using var h = Harness.Start(configure: r =>
        {
            GameSetup.RegisterScripts(r);
            r.Prefs.SetString(PrefKeys.SelectedPet, "Unicorn");
        });
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        var leaving = new HashSet<string>(StringComparer.Ordinal);
        var tried = new HashSet<(string, string)>();
        var states = new HashSet<string>(StringComparer.Ordinal);
        var scene = Start(h, path);
        for (var step = 0; step < MaxSteps; step++)
        {
            problems.UnionWith(check.Check(scene, sceneName));
            var state = Signature(scene);
            states.Add(state);
            var next = Steps(scene).FirstOrDefault(s => !leaving.Contains(s) && tried.Add((state, s)));
            if (next is null)
            {
                break;
            }

            Do(h, scene, next);
            if (h.Runtime.Scene != scene)
            {
                leaving.Add(next);
                scene = Start(h, path);
                continue;
            }

            path.Add(next);
            h.Frames(2);
            problems.UnionWith(check.Check(scene, sceneName));
            h.Frames(40);
        }

        States = states.Count;
        return problems;
    }

    private Scene Start(Harness h, List<string> path)
    {
        h.Load(sceneName);
        h.Frames(3);
        var scene = h.Runtime.Scene;
        foreach (var step in path)
        {
            Do(h, scene, step);
            h.Frames(42);
        }

        return scene;
    }

    // what is shown: the paths of the drawn graphics
    private static string Signature(Scene scene) =>
        string.Join('|', CoverCheck.BackToFront(scene).Where(g => g.IsDrawn).Select(g => g.GameObject.Path).Distinct());

    // the steps a child can take now: press a shown button that does not name a scene to load, walk into a zone, wait
    private static IEnumerable<string> Steps(Scene scene)
    {
        foreach (var o in scene.AllObjects())
        {
            if (o.ActiveInHierarchy && o.GetComponent<Button>() is { IsActiveAndEnabled: true, Interactable: true } b
                && !b.OnClick.Persistent.Any(c => SceneReach.LoadedBy(c) is not null))
            {
                yield return "press " + o.Path;
            }
        }

        foreach (var o in scene.AllObjects())
        {
            if (o.ActiveInHierarchy && o.GetComponent<Collider>() is { IsTrigger: true } && o.Components.OfType<Behaviour>().Any(ReactsToTriggers))
            {
                yield return "walk " + o.Path;
            }
        }

        yield return "wait";
    }

    private static bool ReactsToTriggers(Behaviour b) =>
        b.GetType().GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collider)]) is { } m && m.DeclaringType != typeof(Behaviour);

    private static void Do(Harness h, Scene scene, string step)
    {
        var space = step.IndexOf(' ');
        var verb = space < 0 ? step : step[..space];
        var target = space < 0 ? null : scene.AllObjects().FirstOrDefault(o => o.Path == step[(space + 1)..] && o.ActiveInHierarchy);
        switch (verb)
        {
            case "press":
                target?.GetComponent<Button>()?.Press();
                h.Frames(1);
                break;
            case "walk" when target is not null && h.Runtime.FindWithTag("Player") is { } pet:
                var at = target.Transform.Position + (target.GetComponent<Collider>()!.Center * target.Transform.LossyScale);
                var place = new System.Numerics.Vector3(at.X, pet.Transform.Position.Y, at.Z);
                if (pet.GetComponent<Rigidbody>() is { } body)
                {
                    body.Position = place;
                    body.Velocity = default;
                }
                else
                {
                    pet.Transform.Position = place;
                }

                h.Frames(3);
                break;
            default:
                h.Seconds(3);
                break;
        }
    }
}
