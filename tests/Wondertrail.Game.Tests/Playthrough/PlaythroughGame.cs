using Wondertrail.Platform.Content;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// A headless game as a child plays it: the shipped content, the game's scripts and its embedded cloud, with a
/// <see cref="TextWatch"/> noting every text the child could read.
/// </summary>
public static class PlaythroughGame
{
    /// <summary>Starts the game on a fresh data folder.</summary>
    public static Harness Start() => Harness.Start(contentDir: ContentFolder.Locate().Root, configure: runtime =>
    {
        GameSetup.RegisterScripts(runtime);
        GameSetup.Configure(runtime, server: null);
        var watch = new TextWatch();
        runtime.AddSystem(watch);
        runtime.SetService(watch);
    });
}
