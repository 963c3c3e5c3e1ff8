using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Testing;
using Xunit.Abstractions;

namespace Wondertrail.Game.Tests.Content;

/// <summary>Every scene, played through, never shows anything over a button it shows at the same time.</summary>
public class ShownCoverTests(ITestOutputHelper output)
{
    // open faults of the talk scripts, not of the layout: walking back into a talk zone while a lesson's question (or
    // the next zone's lesson) is open shows a second bubble on the same spot. Once fixed, the row fails and goes.
    private static readonly HashSet<string> KnownOpen = new(StringComparer.Ordinal) { "Bee2", "Sound2" };

    public static TheoryData<string> Scenes => new(Directory.GetFiles(RepositoryFolder.Path("content", "scenes"), "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryScreenOfTheScene_ShowsNothingOverAShownButton(string scene)
    {
        var player = new ScenePlayer(scene, new ShownCoverCheck());
        var problems = player.Play();
        output.WriteLine($"{scene}: {player.States} screens");
        foreach (var p in problems)
        {
            output.WriteLine(p);
        }

        if (KnownOpen.Contains(scene))
        {
            Assert.True(problems.Count > 0, $"{scene} shows nothing over a button any more: take it off the open faults");
            return;
        }

        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }
}
