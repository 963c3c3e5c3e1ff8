/*
 * Checks how MusicPause shares one AudioSource between background music and effects. Song_ builds
 * a scene with the channel, the manager and two toggles, and writes the stored switches before
 * loading, so the manager starts from them. The tests queue effects, let time pass and read the
 * channel through Playing, which gives the clip's name or "-" when nothing sounds.
 */
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform;
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Presentation;

public class MusicPauseTests
{
    /// <summary>
    /// Lengths follow from samples divided by the rate of 100 per second: the theme lasts 60
    /// seconds, the chirp 1 and the song 2. The theme is long enough not to run out in any test,
    /// and the time spans below depend on the other two.
    /// </summary>
    private static readonly AudioClip Theme = new("theme", 100, 1, new float[100 * 60]);
    private static readonly AudioClip Chirp = new("chirp", 100, 1, new float[100 * 1]);
    private static readonly AudioClip Song = new("song", 100, 1, new float[100 * 2]);

    /// <summary>
    /// A null switch leaves its key unset, as on a fresh install, which is a different start from a
    /// stored 0.
    /// </summary>
    private static Harness Song_(int? music, int? effects, Action<GameRuntime>? more = null)
    {
        var game = Harness.Start(
            c => c.Register("S", s =>
            {
                var song = s.Create("Song");
                // The channel must not start by itself, or a clip could sound that the manager did
                // not choose.
                song.AddComponent<AudioSource>().PlayOnAwake = false;
                var mgr = song.AddComponent<MusicPause>();
                mgr.backgroundAduio = Theme;
                foreach (var name in new[] { "Music", "Effects" })
                {
                    var go = s.Create(name);
                    go.AddComponent<Toggle>();
                    s.Create("Image", go).AddComponent<Image>();
                }

                mgr.musicToggleBtn = s.FindPath("/Music");
                mgr.soundFXToggleBtn = s.FindPath("/Effects");
            }),
            configure: r =>
            {
                if (music is { } m)
                {
                    // Despite the key's name, 1 means the music plays and 0 that it is off. The
                    // effects key works the same way.
                    r.Prefs.SetInt("musicPause", m);
                }

                if (effects is { } f)
                {
                    r.Prefs.SetInt("soundFXPause", f);
                }

                more?.Invoke(r);
            });
        return game.Load("S");
    }

    private static MusicPause Mgr(Harness h) => h.Object("/Song").GetComponent<MusicPause>()!;

    private static AudioSource Channel(Harness h) => h.Object("/Song").GetComponent<AudioSource>()!;

    /// <summary>
    /// A paused channel and one that was never started both give "-"; a test that cares about the
    /// difference reads IsPaused too.
    /// </summary>
    private static string Playing(Harness h) => Channel(h) is { IsPlaying: true } c ? c.Clip!.Name : "-";

    [Fact]
    public void FreshInstall_BothOff_ChannelPaused_VolumesStored()
    {
        using var game = Song_(null, null);
        Assert.Equal("-", Playing(game));
        Assert.True(Channel(game).IsPaused);
        Assert.False(game.Object("/Music").GetComponent<Toggle>()!.IsOn);
        Assert.False(game.Object("/Effects").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(1f, game.Runtime.Prefs.GetFloat("musicVolume"));
        Assert.Equal(1f, game.Runtime.Prefs.GetFloat("soundFXVolume"));
    }

    /// <summary>The switches and whether an effect is queued, against what the channel plays.</summary>
    [Theory]
    [InlineData(1, 1, true, "chirp")]
    [InlineData(1, 1, false, "theme")]
    [InlineData(1, 0, true, "theme")]
    [InlineData(1, 0, false, "theme")]
    [InlineData(0, 1, true, "chirp")]
    [InlineData(0, 1, false, "-")]
    [InlineData(0, 0, true, "-")]
    [InlineData(2, 2, true, "-")]
    public void Rules_DecideWhatTheChannelPlays(int music, int effects, bool queued, string plays)
    {
        // An effect wins over the theme if effects are on, as in (1, 1, queued), which plays
        // "chirp". With effects off the queued clip is ignored and the music switch decides. The
        // row (2, 2) stays silent, so only the value 1 counts as on.
        using var game = Song_(music, effects);
        if (queued)
        {
            Mgr(game).queueEffect(Chirp, false);
        }

        game.Frames(2);
        Assert.Equal(plays, Playing(game));
    }

    [Fact]
    public void RepeatedQueue_PlaysThroughOnce_ThenBackgroundResumesWhereItStopped()
    {
        using var game = Song_(1, 1);
        game.Seconds(2f);
        var stoppedAt = Channel(game).Time;
        Mgr(game).queueEffect(Chirp, false);
        Assert.Equal(stoppedAt, Mgr(game).bg_timestamp, 3);
        var positions = new List<float>();
        // The same clip is queued again in each frame while it plays. If that restarted it, the
        // position would stay near 0 and this loop would not end.
        while (Playing(game) == "chirp")
        {
            positions.Add(Channel(game).Time);
            Mgr(game).queueEffect(Chirp, false);
            game.Frames(1);
        }

        // the end shows to the manager in the next frame, as a position that went back
        game.Frames(1);
        // One position per frame over a clip of 1 second gives about 60 entries; the range allows
        // five either way.
        Assert.InRange(positions.Count, 55, 65);
        // A list equal to its sorted self means the position never jumped back, so no restart went
        // unnoticed.
        Assert.Equal(positions.OrderBy(p => p), positions);
        Assert.False(Mgr(game).isClipPlaying());
        Assert.Equal("theme", Playing(game));
        // The theme may be a few frames past the stored position, as it has been playing again
        // since the chirp ended.
        Assert.InRange(Channel(game).Time, stoppedAt, stoppedAt + 0.1f);

        // after it ended, the next queue starts it again from the start
        Mgr(game).queueEffect(Chirp, false);
        Assert.Equal("chirp", Playing(game));
        Assert.Equal(0f, Channel(game).Time);
    }

    [Fact]
    public void LoopingEffect_PlaysUntilStopped_ThenMusicContinues()
    {
        using var game = Song_(1, 1);
        game.Seconds(3f);
        var stoppedAt = Channel(game).Time;
        Mgr(game).queueEffect(Song, true);
        // Five seconds is two and a half lengths of the song, so it can only still be playing if
        // it loops.
        game.Seconds(5f);
        Assert.Equal("song", Playing(game));
        Assert.True(Mgr(game).isClipPlaying());
        Mgr(game).stopClipPlay();
        // No frame is run in between: stopClipPlay itself has to bring the theme back, and at the
        // stored position.
        Assert.Equal("theme", Playing(game));
        Assert.Equal(stoppedAt, Channel(game).Time, 3);
    }

    [Fact]
    public void MusicOff_EffectPlaysAlone_ThenChannelPauses_AndPlaysAgainWhenQueued()
    {
        using var game = Song_(0, 1);
        Mgr(game).queueEffect(Chirp, false);
        game.Frames(1);
        Assert.Equal("chirp", Playing(game));
        // The chirp lasts 1 second, so 1.2 leaves a few frames for its end to be noticed. With the
        // music off there is nothing to return to.
        game.Seconds(1.2f);
        Assert.Equal("-", Playing(game));
        Assert.False(Mgr(game).isClipPlaying());
        Mgr(game).queueEffect(Chirp, false);
        Assert.Equal("chirp", Playing(game));
    }

    [Fact]
    public void Volumes_ArePickedUpInTheNextFrame()
    {
        using var game = Song_(1, 1);
        game.Runtime.Prefs.SetFloat("musicVolume", 0.3f);
        game.Frames(1);
        Assert.Equal(0.3f, Channel(game).Volume, 4);
        game.Runtime.Prefs.SetFloat("soundFXVolume", 0.6f);
        Mgr(game).queueEffect(Song, true);
        game.Frames(1);
        Assert.Equal(0.6f, Channel(game).Volume, 4);
        Mgr(game).stopClipPlay();
        // Stopping the effect puts the music's volume back at once, without waiting for the next
        // frame.
        Assert.Equal(0.3f, Channel(game).Volume, 4);
    }

    [Fact]
    public void Toggles_StoreTintAndApply()
    {
        using var game = Song_(null, null);
        var toggle = game.Object("/Music").GetComponent<Toggle>()!;
        // The toggle is set first because musicToggle takes no argument and goes by the toggle's
        // state.
        toggle.IsOn = true;
        Mgr(game).musicToggle();
        Assert.Equal(1, game.Runtime.Prefs.GetInt("musicPause"));
        Assert.Equal(MusicPause.ToggleOnTint, game.Object("/Music/Image").GetComponent<Image>()!.Color);
        Assert.Equal("theme", Playing(game));
        toggle.IsOn = false;
        Mgr(game).musicToggle();
        Assert.Equal(0, game.Runtime.Prefs.GetInt("musicPause"));
        Assert.Equal(Wondertrail.Platform.Rendering.Color.White, game.Object("/Music/Image").GetComponent<Image>()!.Color);
        Assert.Equal("-", Playing(game));
    }
}
