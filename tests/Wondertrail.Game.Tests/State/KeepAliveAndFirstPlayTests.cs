/*
 * Checks two scene components through a headless harness: DontDestroy, which carries a tagged
 * music object across scene loads and removes duplicates, and FirstPlay, which reads and changes
 * stored preferences when its scene loads. Each test registers small scenes, loads them and
 * inspects the runtime afterwards.
 */
using Wondertrail.Game.Scripts.State;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.State;

public class KeepAliveAndFirstPlayTests
{
    [Fact]
    public void DontDestroy_KeepsTheFirstMusicObject_AndRemovesLaterCopies()
    {
        using var h = Harness.Start(catalog =>
        {
            catalog.Register("One", scene => Music(scene, "Song"));
            catalog.Register("Two", scene => Music(scene, "Song copy"));
            catalog.Register("Pair", scene =>
            {
                Music(scene, "A");
                Music(scene, "B");
            });
        });

        h.Load("One").Load("Two").Frames(1);

        Assert.Single(h.Runtime.FindGameObjectsWithTag("Music"));
        Assert.Equal("Song", h.Runtime.FindWithTag("Music")!.Name);

        // Two copies starting in the same scene are both removed; a new harness keeps the
        // surviving Song out of the count.
        using var pair = Harness.Start(catalog => catalog.Register("Pair", scene =>
        {
            Music(scene, "A");
            Music(scene, "B");
        }));
        pair.Load("Pair").Frames(1);
        Assert.Empty(pair.Runtime.FindGameObjectsWithTag("Music"));
    }

    private static void Music(Wondertrail.Platform.Scenes.Scene scene, string name)
    {
        var song = scene.Create(name);
        song.Tag = "Music";
        song.AddComponent<DontDestroy>();
    }

    /// <summary>
    /// With the mark at 0 the scene sets it to 1 and level 7 becomes 0; with the mark at 1 both
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 7)]
    public void FirstPlay_MarksTheInstallationOnce(int before, int after, int level)
    {
        using var h = Harness.Start(
            catalog => catalog.Register("Start", scene => scene.Create("Marker").AddComponent<FirstPlay>()),
            configure: runtime =>
            {
                runtime.Prefs.SetInt("FirstPlay", before);
                runtime.Prefs.SetInt("level", 7);
            });

        h.Load("Start");

        Assert.Equal(after, h.Runtime.Prefs.GetInt(PrefKeys.FirstPlay));
        Assert.Equal(level, h.Runtime.Prefs.GetInt(PrefKeys.Level));
    }
}
