using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// Every scene the game can reach: the scenes its code loads by fixed name, and the names its buttons may pass to
/// the configurable loaders. The scene validator takes these as planned scenes, so a name here without a scene file
/// is listed as not yet built, while a name nobody planned (a typo on a button) is a problem.
/// </summary>
public static class SceneReach
{
    /// <summary>Button methods whose string argument is a scene to load.</summary>
    public static readonly IReadOnlyList<string> LoadMethods = ["LoadScene", "loadScene"];

    /// <summary>Scenes loaded by fixed name from the game's code.</summary>
    public static readonly IReadOnlyList<string> CodeLoads =
    [
        "Login", "Login2", "Main", "Scene0", "Scene0Tutorial", "Scene7", "StaticElectricity", "Treat", "Scene8", "Map",
        "Scene1", "Scene2", "Scene3", "Scene4", "Scene5", "Scene7Tutorial",
        "Magnetic", "Biophysics", "EstuaryTutorial", "NuclearPhysics", "Sound", "Bee", "Salmon1", "Poppy", "Traits",
        "Flight", "ThermoD", "AstroPhysics", "PlasmaPhysics", "OpticsPhysical", "OpticsGeometric",
        "UniFace2", "FirebirdFace", "DragonFace", "DancingDragon", "DancingFirebird", "DancingUni",
    ];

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

    /// <summary>Every planned scene name.</summary>
    public static IEnumerable<string> Planned => CodeLoads.Concat(MenuScenes).Distinct(StringComparer.Ordinal);

    /// <summary>Sets a validator up with the game's loaders and planned scenes.</summary>
    public static SceneValidator Configure(SceneValidator validator)
    {
        validator.SceneLoadMethods.UnionWith(LoadMethods);
        return validator.AddPlannedSceneNames(Planned).AddLoadedSceneNames(CodeLoads);
    }
}
