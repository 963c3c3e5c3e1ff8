using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// Every screen a child can be in has a visible way back and a key for it: a button, on screen or in the pause
/// panel its pause button opens, whose scene-bound press loads a menu scene or the hub; and Escape handled, by the
/// pause button's script (it opens the panel) or by a <see cref="BackKey"/> where there is no pause. A pause panel
/// holds a way back of its own, so pausing never strands the child.
/// </summary>
public sealed class WayBackCheck : IWholeGameCheck
{
    /// <summary>The scenes a way back may lead to: the menus, the hub and sign-in.</summary>
    public static readonly IReadOnlySet<string> BackTargets = new HashSet<string>(SceneReach.MenuScenes.Concat(["Main", "Scene0", "Login"]), StringComparer.Ordinal);

    /// <summary>Sign-in and the main menu, which the ways back lead to; leaving the main menu is signing out in Settings.</summary>
    public static readonly IReadOnlySet<string> TopScenes = new HashSet<string>(StringComparer.Ordinal) { "Login", "Main" };

    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName)
    {
        if (TopScenes.Contains(sceneName))
        {
            yield break;
        }

        var pauses = scene.AllObjects().SelectMany(o => o.Components.OfType<PauseScript>()).ToList();
        var backKeys = scene.AllObjects().SelectMany(o => o.Components.OfType<BackKey>()).ToList();
        var ways = scene.AllObjects().Where(o => o.GetComponent<Button>() is { } b && LoadsBack(b, sceneName)).ToList();

        foreach (var pause in pauses.Where(p => p.pausePanel is { } panel && !ways.Any(w => IsUnder(w, panel))))
        {
            yield return $"{sceneName}: the pause panel {pause.pausePanel!.Path} has no way back to a menu";
        }

        if (!ways.Any(w => Reachable(w, pauses)))
        {
            yield return $"{sceneName}: no button a child can see goes back to a menu";
        }

        if (pauses.Count == 0 && backKeys.Count == 0)
        {
            yield return $"{sceneName}: Escape does nothing (no pause button and no back key)";
        }

        foreach (var key in backKeys)
        {
            if (pauses.Count > 0)
            {
                yield return $"{sceneName}: the back key on {key.GameObject.Path} competes with the pause button for Escape";
            }

            var pressed = key.button ?? key.GetComponent<Button>();
            if (pressed is null || !LoadsBack(pressed, sceneName))
            {
                yield return $"{sceneName}: the back key on {key.GameObject.Path} presses no way back";
            }
        }
    }

    /// <summary>True when a scene-bound listener of <paramref name="button"/> loads a menu scene other than <paramref name="sceneName"/>.</summary>
    public static bool LoadsBack(Button button, string sceneName) =>
        button.OnClick.Persistent.Any(c => SceneReach.LoadedBy(c) is { } target && target != sceneName && BackTargets.Contains(target));

    /// <summary>True when <paramref name="o"/> is <paramref name="ancestor"/> or lies below it.</summary>
    internal static bool IsUnder(GameObject o, GameObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // shown when the scene starts, or inside a pause panel whose (shown) pause button opens it
    private static bool Reachable(GameObject o, List<PauseScript> pauses)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return pauses.Any(s => s.pausePanel == p && s.pauseButton is { } b && ShownAtStart(b));
            }
        }

        return true;
    }

    private static bool ShownAtStart(GameObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (!p.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }
}
