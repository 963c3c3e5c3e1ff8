/*
 * Takes its cases from the scene files on disk, so a new yaml file is tested without being listed
 * here, and has ScenePlayer play each one with a ShownCoverCheck.
 */
using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Testing;
using Xunit.Abstractions;

namespace Wondertrail.Game.Tests.Content;

/// <summary>Every scene, played through, never shows anything over a button it shows at the same time.</summary>
public class ShownCoverTests(ITestOutputHelper output)
{
    public static TheoryData<string> Scenes => new(Directory.GetFiles(RepositoryFolder.Path("content", "scenes"), "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryScreenOfTheScene_ShowsNothingOverAShownButton(string scene)
    {
        var player = new ScenePlayer(scene, new ShownCoverCheck());
        var problems = player.Play();
        // Play sets States only as it ends, so the count is read after the call.
        output.WriteLine($"{scene}: {player.States} screens");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }
}
