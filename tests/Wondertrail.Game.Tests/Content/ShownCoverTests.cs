using Wondertrail.Game.Scripts.Menus;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Testing;
using Xunit.Abstractions;

namespace Wondertrail.Game.Tests.Content;

/// <summary>
/// Every scene, played through, never shows anything over a button it shows at the same time, nor a lesson's card or
/// answers over the prop the lesson shows then.
/// </summary>
public class ShownCoverTests(ITestOutputHelper output)
{
    public static TheoryData<string> Scenes => new(Directory.GetFiles(RepositoryFolder.Path("content", "scenes"), "*.yaml").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryScreenOfTheScene_ShowsNothingOverAShownButtonOrProp(string scene)
    {
        var player = new ScenePlayer(scene, new Both(new ShownCoverCheck(), new Wondertrail.Game.Scripts.Lessons.PropInViewCheck()));
        var problems = player.Play();
        output.WriteLine($"{scene}: {player.States} screens");
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    private sealed class Both(ISceneCheck first, ISceneCheck second) : ISceneCheck
    {
        public IEnumerable<string> Check(Wondertrail.Platform.Scenes.Scene scene, string sceneName) => first.Check(scene, sceneName).Concat(second.Check(scene, sceneName));
    }
}
