/*
 * Loads each scene the scene source names and treats as a portrait an object with children named
 * EyeLeft and EyeRight. The sorted child names of each portrait must include both mouth parts and
 * must differ from the plain face's list.
 */
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Content;

public class PortraitTests
{
    // a portrait is an object with two eyes among its parts; the plain round face is what a character without a
    // look of its own would get
    private static readonly string[] PlainParts = ["EyeLeft", "EyeRight", "Face", "Mouth", "MouthTop", "Name", "Shine"];

    private static IEnumerable<GameObject> Portraits(Scene scene) =>
        scene.AllObjects().Where(o => o.Children.Any(c => c.Name == "EyeLeft") && o.Children.Any(c => c.Name == "EyeRight"));

    [Fact]
    public void EverySpeakingCharacter_HasAPortraitOfItsOwnLook_ThatSmiles()
    {
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        var source = game.Runtime.GetService<YamlSceneSource>()!;
        var portraits = 0;
        foreach (var name in source.Names)
        {
            game.Load(name);
            foreach (var portrait in Portraits(game.Runtime.Scene))
            {
                portraits++;
                // SequenceEqual compares place by place, so the names are put in ordinal order,
                // the order PlainParts is written in. A name added there out of order would stop
                // the comparison from recognising a plain face.
                var parts = portrait.Children.Select(c => c.Name).Order(StringComparer.Ordinal).ToArray();
                Assert.True(parts.Contains("Mouth") && parts.Contains("MouthTop"), $"{name}: {portrait.Path} does not smile");
                Assert.False(parts.SequenceEqual(PlainParts), $"{name}: {portrait.Path} is the plain face, not the character's own look");
            }
        }

        // Without this floor, a lookup that matches nothing would skip the loop body and pass.
        Assert.True(portraits > 20, $"only {portraits} portraits found: the portrait lookup is broken");
    }
}
