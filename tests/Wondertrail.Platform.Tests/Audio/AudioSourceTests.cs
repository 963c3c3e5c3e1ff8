/*
 * Exercises audio playback inside a running game: position, looping, pausing, seeking, volume and
 * the list of voices handed to a back end. Most tests call StartWithSource, which builds a
 * one-object scene, then step the harness by frames or seconds and read the source's state. No
 * sound device takes part, so the position moves only when a test steps the game, and checks made
 * without a step in between show what happens at once. The test that gets the game from
 * StartWithSource owns it and disposes it.
 */
using Wondertrail.Platform.Audio;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The length of one harness frame in seconds. The expected positions are built from it, so
    /// fifteen frames must come to 0.25 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A one-second clip of silence: only its length matters to playback.</summary>
    private static AudioClip Clip(string name = "Tone", float seconds = 1f) => new(name, 1000, 1, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// Starts its source in Update and records the position in LateUpdate of the same frame, which
    /// shows whether a fresh play already moves within the frame that began it.
    /// </summary>
    private sealed class PlaysInUpdate : Behaviour
    {
        public AudioSource? Source { get; set; }

        /// <summary>
        /// Starts at -1, a position no source can have, to mark that LateUpdate has not run yet.
        /// Update relies on this mark to start the source once.
        /// </summary>
        public float SeenInLateUpdate { get; private set; } = -1f;

        protected internal override void Update()
        {
            // Once LateUpdate has stored a position of 0 or more, this stays false, so a source
            // that later stops at 0 is not started again.
            if (Source is { IsPlaying: false, Time: 0f } s && SeenInLateUpdate < 0)
            {
                s.Play();
            }
        }

        /// <summary>
        /// Source must be set before the first frame, because it is read here without a null check.
        /// </summary>
        protected internal override void LateUpdate() => SeenInLateUpdate = Source!.Time;
    }

    /// <summary>
    /// The source is set up inside the scene's build callback, so its clip, loop and play-on-awake
    /// settings are in place by the time the loaded scene is searched for "/Song". With the
    /// defaults the source is silent until a test plays it.
    /// </summary>
    private static (Harness Game, AudioSource Source) StartWithSource(bool playOnAwake = false, bool loop = false, float clipSeconds = 1f)
    {
        var game = Harness.Start(c => c.Register("S", s =>
        {
            var source = s.Create("Song").AddComponent<AudioSource>();
            source.Clip = Clip(seconds: clipSeconds);
            source.PlayOnAwake = playOnAwake;
            source.Loop = loop;
        }));
        // A scene that fails to load ends the test here, rather than as a missing object in the
        // lookup below.
        Assert.True(game.Runtime.LoadSceneNow("S"));
        return (game, game.Object("/Song").GetComponent<AudioSource>()!);
    }

    [Fact]
    public void Position_advances_by_unscaled_frame_time_even_when_game_time_stops()
    {
        var (game, source) = StartWithSource();
        using (game)
        {
            source.Play();
            game.Frames(15);
            Assert.Equal(15 * Frame, source.Time, 4);

            // With the time scale at 0 game time stands still, yet the next fifteen frames must
            // take the position from 0.25 s to 0.5 s. The clip lasts 1 s, so the source cannot
            // have ended by then.
            game.Runtime.Time.TimeScale = 0f;
            game.Frames(15);
            Assert.Equal(30 * Frame, source.Time, 4);
            Assert.True(source.IsPlaying);
        }
    }

    [Fact]
    public void A_source_started_during_a_frame_advances_from_the_next_frame()
    {
        var (game, source) = StartWithSource();
        using (game)
        {
            var player = source.GameObject.AddComponent<PlaysInUpdate>();
            player.Source = source;
            game.Frames(1);
            Assert.True(source.IsPlaying);
            Assert.Equal(0f, player.SeenInLateUpdate);
            game.Frames(1);
            // Two frames have run but just one counts. Had the starting frame counted too, the
            // position would be 2 / 60 s.
            Assert.Equal(Frame, source.Time, 5);
        }
    }

    /// <summary>
    /// The clip lasts 1 s. Without looping, 1.05 s runs past the end, so the source stops at 0.
    /// With looping, 1.25 s wraps once to 0.25 and 2.5 s wraps twice to 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, true, 0.5f)]
    [InlineData(false, 1.05f, false, 0f)]
    [InlineData(true, 1.25f, true, 0.25f)]
    [InlineData(true, 2.5f, true, 0.5f)]
    public void At_the_clip_end_a_source_stops_and_rewinds_or_wraps_when_looping(bool loop, float seconds, bool playing, float position)
    {
        var (game, source) = StartWithSource(loop: loop);
        using (game)
        {
            source.Play();
            game.Seconds(seconds);
            Assert.Equal(playing, source.IsPlaying);
            Assert.Equal(position, source.Time, 2);
        }
    }

    [Fact]
    public void Pause_holds_the_position_unpause_goes_on_and_stop_rewinds()
    {
        var (game, source) = StartWithSource();
        using (game)
        {
            source.Play();
            game.Seconds(0.25f);
            source.Pause();
            Assert.False(source.IsPlaying);
            Assert.True(source.IsPaused);
            // The wait is longer than the 0.75 s left in the clip, so a pause that let the
            // position run on would end the source, not merely shift it.
            game.Seconds(1f);
            Assert.Equal(0.25f, source.Time, 3);

            source.UnPause();
            game.Seconds(0.25f);
            Assert.True(source.IsPlaying);
            Assert.Equal(0.5f, source.Time, 2);

            source.Stop();
            Assert.False(source.IsPlaying);
            Assert.Equal(0f, source.Time);
            // Stop also clears the paused state: UnPause resumes a paused source and must not
            // start a stopped one.
            source.UnPause();
            game.Seconds(0.25f);
            Assert.False(source.IsPlaying);
            Assert.Equal(0f, source.Time);
        }
    }

    [Fact]
    public void Seeking_jumps_the_position_and_a_stopped_source_starts_where_it_was_seeked()
    {
        var (game, source) = StartWithSource();
        using (game)
        {
            // Seeking works before any play, and the first Play keeps the sought position: 0.6 s
            // plus 0.25 s gives 0.85 s.
            source.Time = 0.6f;
            var cue = source.Cue;
            source.Play();
            // Cue must change on a play and on a seek, which lets a reader of the source notice a
            // jump that the position alone might not reveal.
            Assert.NotEqual(cue, source.Cue);
            game.Seconds(0.25f);
            Assert.Equal(0.85f, source.Time, 2);

            cue = source.Cue;
            source.Time = 0.1f;
            Assert.NotEqual(cue, source.Cue);
            Assert.Equal(0.1f, source.Time);

            // Positions outside the clip are clamped to its ends: 7 becomes the clip's length of 1
            // s, and -3 becomes 0.
            source.Time = 7f;
            Assert.Equal(1f, source.Time);
            source.Time = -3f;
            Assert.Equal(0f, source.Time);

            // a play of a playing source starts over
            source.Time = 0.5f;
            source.Play();
            Assert.Equal(0f, source.Time);
        }
    }

    [Fact]
    public void The_global_pause_holds_every_source_and_belongs_to_its_runtime()
    {
        var (game, source) = StartWithSource(loop: true);
        // A second runtime in the same process shows that the pause is kept per runtime and not in
        // shared static state.
        var (other, otherSource) = StartWithSource(loop: true);
        using (game)
        using (other)
        {
            var second = game.Runtime.Scene.Create("Second").AddComponent<AudioSource>();
            second.Clip = Clip("Other", 2f);
            source.Play();
            second.Play();
            otherSource.Play();
            var listener = game.Runtime.Scene.Create("Camera").AddComponent<AudioListener>();

            listener.Pause = true;
            game.Seconds(0.5f);
            other.Seconds(0.5f);
            Assert.True(AudioSystem.Of(game.Runtime).Paused);
            Assert.False(AudioSystem.Of(other.Runtime).Paused);
            Assert.Equal(0f, source.Time);
            Assert.Equal(0f, second.Time);
            // The global pause freezes the position but leaves IsPlaying true, unlike Pause on a
            // single source, which turns it false.
            Assert.True(source.IsPlaying);
            Assert.Equal(0.5f, otherSource.Time, 2);

            // The pause was set through a listener and is lifted through the static call, so both
            // must reach the same audio system.
            AudioListener.SetPause(game.Runtime, false);
            game.Seconds(0.5f);
            Assert.Equal(0.5f, source.Time, 2);
            Assert.Equal(0.5f, second.Time, 2);
        }
    }

    [Fact]
    public void Volume_mute_and_master_volume_make_the_volume_a_speaker_plays_at()
    {
        var (game, source) = StartWithSource();
        using (game)
        {
            var audio = AudioSystem.Of(game.Runtime);
            // Volume is clamped to the range 0 to 1 when it is set, so 1.7 reads back as 1 and -1
            // as 0.
            source.Volume = 1.7f;
            Assert.Equal(1f, source.Volume);
            source.Volume = -1f;
            Assert.Equal(0f, source.Volume);

            source.Volume = 0.8f;
            audio.MasterVolume = 0.5f;
            // The effective volume is the source's volume times the master volume, 0.8 × 0.5 =
            // 0.4. Mute forces it to 0.
            Assert.Equal(0.4f, source.EffectiveVolume, 5);
            source.Mute = true;
            Assert.Equal(0f, source.EffectiveVolume);

            // a muted source still advances
            source.Play();
            game.Seconds(0.25f);
            Assert.Equal(0.25f, source.Time, 2);
        }
    }

    [Fact]
    public void The_back_end_sees_each_live_source_and_a_hidden_one_stops_and_leaves_the_list()
    {
        var (game, source) = StartWithSource(playOnAwake: true, loop: true);
        using (game)
        {
            var audio = AudioSystem.Of(game.Runtime);
            var voices = new List<AudioVoice>();
            game.Seconds(0.25f);
            audio.GetVoices(voices);
            var voice = Assert.Single(voices);
            Assert.Equal(source.Id, voice.SourceId);
            Assert.Equal("Tone", voice.Clip!.Name);
            Assert.True(voice.IsPlaying && voice.Loop);
            Assert.Equal(0.25f, voice.Position, 2);

            source.GameObject.SetActive(false);
            Assert.False(source.IsPlaying);
            // The list still holds the voice from the first call, so finding it empty shows that
            // GetVoices replaces the contents instead of adding to them.
            audio.GetVoices(voices);
            Assert.Empty(voices);

            // shown again, play-on-awake starts it from the beginning under the same id
            source.GameObject.SetActive(true);
            // No frame has run since the object was shown again, so play-on-awake has to act
            // within SetActive itself.
            audio.GetVoices(voices);
            Assert.Equal(source.Id, Assert.Single(voices).SourceId);
            Assert.True(source.IsPlaying);
            Assert.Equal(0f, source.Time);
        }
    }

    [Fact]
    public void A_new_clip_stops_the_source_and_a_disabled_source_does_not_play()
    {
        var (game, source) = StartWithSource();
        using (game)
        {
            source.Play();
            game.Seconds(0.25f);
            source.Clip = Clip("Next");
            Assert.False(source.IsPlaying);
            Assert.Equal(0f, source.Time);

            source.Enabled = false;
            // Playing a disabled source is no error for the caller: nothing starts, and a warning
            // goes to the log.
            source.Play();
            Assert.False(source.IsPlaying);
            Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("disabled audio source", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_host_installs_one_audio_system_and_the_content_clip_library()
    {
        using var game = Harness.Start(contentDir: ClipLibraryTests.ContentRoot());
        var audio = game.Runtime.GetSystem<AudioSystem>();
        Assert.NotNull(audio);
        // Installing again on the same runtime must return the existing system, as a second one
        // would keep its own pause and volume.
        Assert.Same(audio, AudioSystem.Install(game.Runtime));
        Assert.Same(game.Runtime.GetService<ClipLibrary>(), audio.Clips);
        Assert.True(audio.Clips!.Contains("MeadowTheme"));
        Assert.Same(audio.Clips, ClipLibrary.Of(game.Runtime));
    }
}
