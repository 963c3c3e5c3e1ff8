using Wondertrail.Game.Cloud;
using Wondertrail.Platform;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.Storage;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game;

/// <summary>Wires the game into a runtime: its scenes, services and scenario steps. Shared by the executable and the tests.</summary>
public static class GameSetup
{
    /// <summary>The scene the game starts in when none is named.</summary>
    public const string FirstScene = "Login";

    /// <summary>Scenes built by code; the host adds the content folder's scene files after them.</summary>
    public static SceneCatalog CreateCatalog(string? contentDir)
    {
        _ = contentDir;
        return new SceneCatalog();
    }

    /// <summary>The start scene: the sign-in scene when the content has it, else the first demo scene there is.</summary>
    public static string StartScene(string? contentDir)
    {
        ContentFolder content;
        try
        {
            content = ContentFolder.Locate(contentDir);
        }
        catch (DirectoryNotFoundException)
        {
            return string.Empty;
        }

        return new[] { FirstScene, "Playground", "Demo" }.FirstOrDefault(name => content.Resolve($"scenes/{name}.yaml") is { } f && File.Exists(f)) ?? string.Empty;
    }

    /// <summary>Lets scene files name the game's script components, and shows every text the way the child's reading settings ask.</summary>
    public static void RegisterScripts(GameRuntime runtime)
    {
        runtime.GetService<YamlSceneSource>()?.Components.Register(typeof(GameSetup).Assembly);
        runtime.AddSystem(new Scripts.Menus.ReadingPreferences());
    }

    /// <summary>The scene validator as the game configures it: its scene-load methods and planned scenes, and its own checks (every public <see cref="ISceneCheck"/> of the game, such as the lesson check).</summary>
    /// <remarks>
    /// With <paramref name="wholeGame"/> false the checks that only whole scenes of the shipped game pass (every scene
    /// has a way back, every walking scene carries the three pets) are left out, so a fixture holding one lesson
    /// validates on its own.
    /// </remarks>
    public static SceneValidator CreateValidator(YamlSceneSource source, bool wholeGame = true) =>
        Scripts.Menus.SceneReach.Configure(new SceneValidator(source)).AddChecksFrom(typeof(GameSetup).Assembly, t => wholeGame || !typeof(IWholeGameCheck).IsAssignableFrom(t));

    /// <summary>
    /// After a damaged preference file was set aside the store starts empty, and "FirstPlay" would read as a first
    /// play: the next press of Start would reset both ledgers. When a ledger file is there, a game was played, so
    /// "FirstPlay" is rebuilt (with "level", as the first play writes it) and the player is told; the ledgers stay
    /// as they are. Gems, settings and the identity kept only in the damaged file cannot be rebuilt.
    /// </summary>
    public static void RepairPreferences(GameRuntime runtime)
    {
        var ledgers = new[] { Scripts.State.AchievementTracker.FileName, Scripts.State.PurchaseTracker.FileName };
        if (runtime.Prefs is not FilePreferences { SetAside: { } aside }
            || runtime.Prefs.GetInt(Scripts.State.PrefKeys.FirstPlay) != 0
            || !ledgers.Any(f => runtime.Data.Exists(runtime.Data.Path + f)))
        {
            return;
        }

        runtime.Prefs.SetInt(Scripts.State.PrefKeys.FirstPlay, 1);
        runtime.Prefs.SetInt(Scripts.State.PrefKeys.Level, 0);
        runtime.Log.Warning("The preferences were damaged but saved progress was found: this is not a first play, and the ledgers are kept");
        StorageTrouble.Tell(runtime, $"The game's settings file was damaged and was put aside as {aside}. Your achievements and unlocks are kept; your settings start over.");
    }

    /// <summary>Installs the game's services in a new runtime.</summary>
    public static void Configure(GameRuntime runtime, Uri? server)
    {
        RepairPreferences(runtime);
        GameCloud.Install(runtime, server);
        Scripts.Presentation.ScreenEffects.Choose(runtime);
    }

    /// <summary>Adds the game's scenario steps (clicks, typing, document counts) to a runner.</summary>
    public static void AddScenarioExtensions(ScenarioRunner runner)
    {
        runner.Extensions.Add(new UiScenarioSteps());
        runner.Extensions.Add(new OnScreenKeyboardSteps());
        runner.Extensions.Add(new DocumentCountExpectation());
    }

    /// <summary>The content folder the game reads.</summary>
    public static ContentFolder Content(string? contentDir) => ContentFolder.Locate(contentDir);
}
