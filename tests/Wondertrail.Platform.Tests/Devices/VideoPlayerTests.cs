/*
 * Tests VideoPlayer from Play to its end event, with picture videos described in YAML, with web
 * addresses and with files decoded by ffmpeg. Playing and ContentWith set up a game and a content
 * folder, after which the tests advance time and read Picture, Caption, Time and LoopPointReached.
 * TwoSlides is the shared sample, so its length, colours and frame rate are the source of the
 * numbers asserted in several tests. The ffmpeg test makes its own input file first and runs
 * against the wall clock, because decoding happens in another process.
 */
using System.Diagnostics;
using Wondertrail.Platform.Content;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Devices;

public class VideoPlayerTests
{
    /// <summary>
    /// Returns a video that is already playing, with the Time at which each end was reported. The
    /// caller must dispose Game.
    /// </summary>
    private static (Harness Game, VideoPlayer Player, List<double> Ends) Playing(string url, IVideoPlayer? decoder = null, string? contentDir = null)
    {
        var game = Harness.Start(c => c.Register("V", s => s.Create("Main Camera")), "V", contentDir: contentDir);
        if (decoder is not null)
        {
            // Replaces the decoder before Play, so that the video starts with it.
            game.Runtime.SetService(decoder);
        }

        var player = game.Object("Main Camera").AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Url = url;
        var ends = new List<double>();
        // Subscribed before Play, so that a video which ends at once is counted too.
        player.LoopPointReached += p => ends.Add(p.Time);
        player.Play();
        return (game, player, ends);
    }

    private static string ContentWith(string videoName, string yaml)
    {
        var root = Harness.NewTempFolder();
        Directory.CreateDirectory(Path.Combine(root, "videos"));
        File.WriteAllText(Path.Combine(root, "videos", videoName), yaml);
        return root;
    }

    /// <summary>
    /// Lasts 1 + 0.5 = 1.5 seconds, in steps of 0.25 at 4 fps. On the first slide a blue 4x4 square
    /// moves over red from x = 0 to x = 4, and the second slide is plain green.
    /// </summary>
    private const string TwoSlides = """
        size: [8, 4]
        fps: 4
        slides:
          - seconds: 1
            background: "#ff0000"
            caption: first
            shapes: [{ kind: rect, at: [0, 0], size: [4, 4], to: [4, 0], color: "#0000ff" }]
          - seconds: 0.5
            background: "#00ff00"
            caption: second
        """;

    [Fact]
    public void PictureVideo_PlaysOnUnscaledTime_DrawsItsSlides_AndEndsOnce()
    {
        var (game, player, ends) = Playing("Lesson", contentDir: ContentWith("Lesson.yaml", TwoSlides));
        using var _ = game;
        // The video must advance although game time is stopped.
        game.Runtime.Time.TimeScale = 0f;

        game.Frames(6);
        Assert.Equal("first", player.Caption);
        var p = player.Picture!;
        Assert.Equal((8, 4), (p.Width, p.Height));
        // Top row, RGBA: pixel 0 is still under the blue square, while pixel 7 lies outside it and
        // shows the red background.
        Assert.Equal([0, 0, 255, 255], p.Pixels[..4]);
        Assert.Equal([255, 0, 0, 255], p.Pixels[(7 * 4)..(8 * 4)]);
        game.Seconds(1f);
        Assert.Equal("second", player.Caption);
        Assert.Equal([0, 255, 0, 255], player.Picture!.Pixels[..4]);
        game.Seconds(1f);

        // One entry means one end event, and its value is the full length of both slides.
        Assert.Equal([1.5], ends);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Caption_ReadsEachNewLineAloud_StopsWhilePaused_AndSaysItAgainOnResuming()
    {
        var (game, player, _) = Playing("Lesson", contentDir: ContentWith("Lesson.yaml", TwoSlides));
        using var _g = game;
        // The voice replaces the game's own before the caption component first runs, so that every
        // spoken line is recorded here.
        var voice = new SimulatedTextToSpeech();
        game.Runtime.SetService<ITextToSpeech>(voice);
        var line = game.Runtime.Scene.Create("Caption").AddComponent<Wondertrail.Platform.UI.Text>();
        line.GameObject.AddComponent<VideoCaption>().Text = line;

        game.Frames(3);
        Assert.Equal("first", line.Value);
        Assert.Equal(["first"], voice.Spoken);
        player.Pause();
        game.Frames(2);
        Assert.False(voice.IsSpeaking);
        player.Play();
        game.Frames(2);
        game.Seconds(1f);

        // "first" appears twice because pausing cut it off and resuming starts it again from the
        // beginning.
        Assert.Equal(["first", "first", "second"], voice.Spoken);
        game.Seconds(1f);
        // Reaching the end of the video must add no further line and leave no speech running.
        Assert.Equal(3, voice.Spoken.Count);
        Assert.False(voice.IsSpeaking);
    }

    [Fact]
    public void PresentPicture_CopiesThePictureOnlyWhenItChanged_IntoOneTexture()
    {
        var (game, player, _) = Playing("Lesson", contentDir: ContentWith("Lesson.yaml", TwoSlides));
        using var _g = game;
        var device = new CountingUploads();

        var first = player.PresentPicture(device);
        player.PresentPicture(device);
        // One frame is shorter than the video's 0.25 second step, so the picture is unchanged and
        // the third call uploads nothing. The 0.3 seconds that follow cross a step and cause the
        // second upload.
        game.Frames(1);
        player.PresentPicture(device);
        game.Seconds(0.3f);
        var later = player.PresentPicture(device);

        Assert.Same(first, later);
        Assert.Equal((1, 2), (device.Created, device.Uploads.Count));
        Assert.Equal([0, 0, 255, 255], device.Uploads[0][..4]);
        // The result can be null, as with this device, so callers have to allow for having no
        // texture.
        Assert.Null(player.PresentPicture(new Rendering.RecordingGraphicsDevice()));
    }

    /// <summary>
    /// Counts texture creations and keeps the uploaded pixels; drawing and clearing do nothing.
    /// </summary>
    private sealed class CountingUploads : Rendering.IGraphicsDevice, IImageUpload
    {
        public int Created { get; private set; }

        public List<byte[]> Uploads { get; } = [];

        public void Create(Rendering.RenderImage image, bool depth)
        {
            Created++;
            // Any non-null object will do as the native handle, since nothing here draws with it.
            image.Native = new object();
        }

        public void Destroy(Rendering.RenderImage image) => image.Native = null;

        public bool Prepare(Rendering.Shader shader) => true;

        public void Draw(Rendering.RenderImage source, Rendering.RenderImage destination, Rendering.Material? material, int pass)
        {
        }

        public void Clear(Rendering.RenderImage image, Rendering.Color color)
        {
        }

        /// <summary>
        /// Copied, so that the recorded bytes stay as they were if the player reuses its pixel
        /// array.
        /// </summary>
        public void Upload(Rendering.RenderImage image, byte[] rgba) => Uploads.Add(rgba.ToArray());
    }

    [Fact]
    public void PausedVideo_HoldsItsTime_AndGoesOnWhenPlayedAgain()
    {
        var (game, player, ends) = Playing("https://videos.wondertrail.test/a");
        using var _ = game;
        game.Seconds(1f);
        player.Pause();
        var held = player.Time;
        // Far longer than the video has left, as it ends within 3.5 seconds of being resumed. A
        // clock that ran on during the pause would end it here.
        game.Seconds(10f);
        Assert.Equal(held, player.Time);
        Assert.Empty(ends);

        player.Play();
        game.Seconds(3.5f);
        Assert.Single(ends);
    }

    /// <summary>
    /// A local file scheme, a path climbing out of the folder, an ffmpeg protocol prefix, a name
    /// that does not exist and an empty address must all end the same way.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("../scenes/Main")]
    [InlineData("concat:a|b")]
    [InlineData("Missing")]
    [InlineData("")]
    public void UnplayableAddress_IsOneWarning_AndTheVideoEndsAtOnce(string url)
    {
        var (game, player, ends) = Playing(url);
        using var _ = game;
        game.Frames(2);

        Assert.Single(ends);
        Assert.Single(game.Log.Entries, e => e.Message.StartsWith("The video could not be played", StringComparison.Ordinal));
        Assert.Null(player.Picture);
    }

    [Fact]
    public void WithoutFfmpeg_AWebVideoWarnsOnceAndEndsAtOnce_WhilePictureVideosStillPlay()
    {
        var content = ContentWith("Lesson.yaml", TwoSlides);
        // One byte is not a video, but the file exists, so this address is not turned down as
        // missing before the decoder is tried.
        File.WriteAllBytes(Path.Combine(content, "videos", "clip.mp4"), [0]);
        using var game = Harness.Start(c => c.Register("V", s => s.Create("Main Camera")), "V", contentDir: content);
        game.Runtime.SetService<IVideoPlayer>(new FfmpegVideoPlayer(game.Runtime, "wondertrail-no-such-ffmpeg"));
        var ends = new List<string>();
        foreach (var url in new[] { "https://videos.wondertrail.test/a", "clip.mp4", "Lesson" })
        {
            var player = game.Runtime.Scene.Create(url).AddComponent<VideoPlayer>();
            player.Url = url;
            player.LoopPointReached += p => ends.Add(p.Url);
            player.Play();
        }

        game.Frames();
        // The two that need ffmpeg end at once and in the order they were played, and share one
        // warning between them. "Lesson" is still running, as it takes 1.5 seconds.
        Assert.Equal(["https://videos.wondertrail.test/a", "clip.mp4"], ends);
        Assert.Single(game.Log.Entries, e => e.Message.Contains("is not installed", StringComparison.Ordinal));
        game.Seconds(2f);
        Assert.Equal("Lesson", ends[^1]);
    }

    [Fact]
    public void Ffmpeg_DecodesAVideoFileWeMadeFromOurOwnFrames()
    {
        if (!FfmpegInstalled())
        {
            // CI installs ffmpeg, so there the decode is always checked; a developer machine without it skips
            Assert.False(Environment.GetEnvironmentVariable("CI") == "true", "ffmpeg is not installed; .ci/media-deps.sh installs it");
            return;
        }

        var content = Harness.NewTempFolder();
        Directory.CreateDirectory(Path.Combine(content, "videos"));
        MakeVideo(Path.Combine(content, "videos", "made.mkv"), width: 32, height: 16, frames: 10, fps: 10);
        using var game = Harness.Start(c => c.Register("V", s => s.Create("Main Camera")), "V", contentDir: content);
        // Size and rate match the file made above, so the decoded frames need no scaling and can
        // be compared directly.
        game.Runtime.SetService<IVideoPlayer>(new FfmpegVideoPlayer(game.Runtime) { Width = 32, Height = 16, Fps = 10 });
        var player = game.Object("Main Camera").AddComponent<VideoPlayer>();
        player.Url = "made.mkv";
        var ended = false;
        player.LoopPointReached += _ => ended = true;
        player.Play();

        var watch = Stopwatch.StartNew();
        // Frames are run until the end event comes, since the other process sets the pace. The 20
        // seconds keep a stuck decoder from hanging the test run.
        while (!ended && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Frames();
        }

        Assert.True(ended, "the decoded video ends");
        var p = player.Picture!;
        Assert.Equal((32, 16), (p.Width, p.Height));
        // the last of our frames is white; lossless encoding keeps it within a step of 255
        Assert.All(p.Pixels.Where((_, i) => i % 4 != 3), b => Assert.InRange(b, 250, 255));
        // Not all ten frames need to be shown, as some may be passed over when the game runs late,
        // but at least half must be.
        Assert.True(p.Version >= 5, $"frames shown: {p.Version}");
    }

    private static bool FfmpegInstalled()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("ffmpeg") { ArgumentList = { "-version" }, RedirectStandardOutput = true, UseShellExecute = false })!;
            // Reads the output to its end before waiting, because a full pipe would keep the
            // program from exiting.
            probe.StandardOutput.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    // frames fade from black to white, piped to ffmpeg as raw RGBA and stored losslessly
    private static void MakeVideo(string path, int width, int height, int frames, int fps)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-y", "-loglevel", "error", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-r", $"{fps}", "-i", "pipe:0", "-c:v", "ffv1", path })
        {
            info.ArgumentList.Add(a);
        }

        using var encoder = Process.Start(info)!;
        for (var f = 0; f < frames; f++)
        {
            // Ten frames give 0, 28, 56 and so on up to exactly 255 for the last. At least two
            // frames are needed, as one would divide by zero.
            var level = (byte)(255 * f / (frames - 1));
            var frame = new byte[width * height * 4];
            Array.Fill(frame, level);
            encoder.StandardInput.BaseStream.Write(frame);
        }

        // Closing the input tells ffmpeg that there are no more frames; without it the reads below
        // would wait forever.
        encoder.StandardInput.Close();
        var errors = encoder.StandardError.ReadToEnd();
        encoder.WaitForExit();
        Assert.True(encoder.ExitCode == 0, errors);
    }
}
