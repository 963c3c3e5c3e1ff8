using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// The scene loads the game makes: the scenes its code and its lessons load by fixed name (read from the compiled
/// code, never kept by hand), the loaders its buttons call and the scenes its fixed-scene buttons lead to. The scene
/// validator holds every one of them against the scene files, so a misspelt or missing scene is a problem.
/// </summary>
public static class SceneReach
{
    /// <summary>Button methods whose string argument is a scene to load.</summary>
    public static readonly IReadOnlyList<string> LoadMethods = ["LoadScene", "loadScene"];

    private static readonly Lazy<IReadOnlyList<string>> codeLoads = new(() => SceneLinks.WrittenLoads(typeof(SceneReach).Assembly));

    /// <summary>Scenes loaded by fixed name from the game's code and its lessons' plans, read from the compiled code.</summary>
    public static IReadOnlyList<string> CodeLoads => codeLoads.Value;

    /// <summary>Menu scenes that the main menu's buttons name.</summary>
    public static readonly IReadOnlyList<string> MenuScenes =
    [
        "LabMenu", "NoticeBoard", "SpeedRun", "WordWarrior", "Videos", "VideoRoom", "Settings",
    ];

    /// <summary>The buttons' fixed-scene methods (component, method) and the scene each leads to (signing out leads to "Login").</summary>
    public static readonly IReadOnlyDictionary<(string Component, string Method), string> FixedLoads = new Dictionary<(string, string), string>
    {
        [(nameof(MenuButtonController), nameof(MenuButtonController.NewScene))] = "Scene0",
        [(nameof(ARSceneButtonController), nameof(ARSceneButtonController.NewScene))] = "Scene0",
        [(nameof(ShopButtonController), nameof(ShopButtonController.NewScene))] = "Scene7",
        [(nameof(Staticbutton), nameof(Staticbutton.NewScene))] = "StaticElectricity",
        [(nameof(TreatButtonController), nameof(TreatButtonController.NewScene))] = "Treat",
        [(nameof(SceneMenuController), nameof(SceneMenuController.newGame))] = "Main",
        [(nameof(Classroom.SignOutMgr), nameof(Classroom.SignOutMgr.SignOut))] = "Login",
    };

    /// <summary>The scene a scene-bound button listener loads, or null when it loads none.</summary>
    public static string? LoadedBy(PersistentCall call)
    {
        if (LoadMethods.Contains(call.Method) && call.Argument is string name)
        {
            return name;
        }

        var component = call.ComponentType[(call.ComponentType.LastIndexOf('.') + 1)..];
        return FixedLoads.GetValueOrDefault((component, call.Method));
    }

    /// <summary>Sets a validator up with the game's loaders and the scenes its code loads.</summary>
    public static SceneValidator Configure(SceneValidator validator)
    {
        validator.SceneLoadMethods.UnionWith(LoadMethods);
        return validator.AddLoadedSceneNames(CodeLoads.Concat(FixedLoads.Values));
    }
}
