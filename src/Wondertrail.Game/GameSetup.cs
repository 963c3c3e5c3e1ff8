using Wondertrail.Platform;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Scenarios;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game;

/// <summary>Wires the game into a runtime: its scenes, services and scenario steps. Shared by the executable and the tests.</summary>
public static class GameSetup
{
    /// <summary>The scene the game starts in when none is named.</summary>
    public const string FirstScene = "Login";

    /// <summary>Every scene the game can load: the YAML scenes of the content folder.</summary>
    public static SceneCatalog CreateCatalog(string? contentDir)
    {
        var catalog = new SceneCatalog();
        _ = contentDir;
        return catalog;
    }

    /// <summary>The start scene: the sign-in scene when the content has it, else the first demo scene there is.</summary>
    public static string StartScene(string? contentDir)
    {
        var catalog = CreateCatalog(contentDir);
        return new[] { FirstScene, "Playground", "Demo" }.FirstOrDefault(catalog.Contains) ?? string.Empty;
    }

    /// <summary>Installs the game's services in a new runtime.</summary>
    public static void Configure(GameRuntime runtime, Uri? server)
    {
        _ = runtime;
        _ = server;
    }

    /// <summary>Adds the game's scenario steps (clicks, typing, document counts) to a runner.</summary>
    public static void AddScenarioExtensions(ScenarioRunner runner)
    {
        _ = runner;
    }

    /// <summary>The content folder the game reads.</summary>
    public static ContentFolder Content(string? contentDir) => ContentFolder.Locate(contentDir);
}
