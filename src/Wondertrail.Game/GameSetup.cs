using Wondertrail.Game.Cloud;
using Wondertrail.Platform;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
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

    /// <summary>Installs the game's services in a new runtime.</summary>
    public static void Configure(GameRuntime runtime, Uri? server)
    {
        GameCloud.Install(runtime, server);
    }

    /// <summary>Adds the game's scenario steps (clicks, typing, document counts) to a runner.</summary>
    public static void AddScenarioExtensions(ScenarioRunner runner)
    {
        runner.Extensions.Add(new UiScenarioSteps());
        runner.Extensions.Add(new DocumentCountExpectation());
    }

    /// <summary>The content folder the game reads.</summary>
    public static ContentFolder Content(string? contentDir) => ContentFolder.Locate(contentDir);
}
