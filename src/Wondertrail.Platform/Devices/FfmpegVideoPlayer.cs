/*
 * Plays a video address by one of two routes: picture videos go to PictureVideo, while web
 * addresses and video files go to a child process started with the list from Arguments.
 * FfmpegPlayback then owns that process. Its worker thread cuts the output into frames of equal
 * size and queues them, and the main thread takes out those that are due as Time advances. The
 * bounded queue ties the two threads together, and finishing has to unblock the worker before
 * anything is disposed.
 */
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// The desktop decoder. Picture videos are drawn in-process; web addresses and video files are decoded by an
/// ffmpeg child process (started with an argument list, never a shell, and told which protocols it may use) whose
/// raw RGBA frames are read from its output on a worker thread. Without ffmpeg, one warning is logged and such
/// videos end at once. Main thread, except the frame reader.
/// </summary>
public sealed class FfmpegVideoPlayer(GameRuntime runtime, string executable = "ffmpeg") : IVideoPlayer
{
    /// <summary>
    /// Null until a first start is tried. Once false it stays false for this player, so later
    /// videos fail without another start or warning.
    /// </summary>
    private bool? available;

    /// <summary>Width of decoded pictures.</summary>
    public int Width { get; init; } = 640;

    /// <summary>Height of decoded pictures.</summary>
    public int Height { get; init; } = 360;

    /// <summary>Pictures per second asked of the decoder.</summary>
    public int Fps { get; init; } = 25;

    /// <inheritdoc />
    public IVideoPlayback Play(string address)
    {
        if (!VideoSource.TryResolve(address, runtime.Content, out var source, out var problem))
        {
            runtime.Log.Warning($"The video could not be played: {problem}");
            return VideoPlayback.Failed();
        }

        if (source.Kind == VideoSourceKind.Pictures)
        {
            return PictureVideo.Open(runtime, source.Location);
        }

        if (available == false)
        {
            return VideoPlayback.Failed();
        }

        try
        {
            var playback = new FfmpegPlayback(runtime, Start(source), Width, Height, Fps);
            available = true;
            return playback;
        }
        catch (Win32Exception)
        {
            available = false;
            runtime.Log.Warning($"'{executable}' is not installed: videos other than the game's picture videos end at once");
            return VideoPlayback.Failed();
        }
    }

    /// <summary>The decoder's arguments for <paramref name="source"/>.</summary>
    public IReadOnlyList<string> Arguments(VideoSource source)
    {
        // The "file:" prefix makes ffmpeg read the location as a path even when the name contains
        // a colon. Scale and pixel format must agree with the VideoFrame size, because raw video
        // has no headers and frames are told apart only by byte count.
        var web = source.Kind == VideoSourceKind.Web;
        return
        [
            "-nostdin", "-hide_banner", "-loglevel", "error",
            "-protocol_whitelist", web ? "http,https,tcp,tls" : "file",
            "-i", web ? source.Location : "file:" + source.Location,
            "-an", "-vf", string.Create(CultureInfo.InvariantCulture, $"scale={Width}:{Height}"),
            "-r", Fps.ToString(CultureInfo.InvariantCulture),
            "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
        ];
    }

    private Process Start(VideoSource source)
    {
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var argument in Arguments(source))
        {
            info.ArgumentList.Add(argument);
        }

        // A null result is turned into the exception that Play catches, so both kinds of failed
        // start end the same way.
        return Process.Start(info) ?? throw new Win32Exception($"'{executable}' did not start");
    }

    private sealed class FfmpegPlayback : VideoPlayback
    {
        private readonly GameRuntime runtime;
        private readonly Process process;
        private readonly int fps;
        /// <summary>
        /// When 32 frames wait, Add blocks the reader, the pipe fills and ffmpeg pauses. At 640 ×
        /// 360 that caps the queue at 32 × 921,600 bytes, about 29 MB.
        /// </summary>
        private readonly BlockingCollection<byte[]> frames = new(boundedCapacity: 32);
        private readonly CancellationTokenSource stop = new();
        private readonly VideoFrame picture;
        private readonly Thread reader;
        /// <summary>
        /// Set by the reader after its last Add, so once it reads true no more frames can arrive.
        /// </summary>
        private volatile bool ended;
        private string error = string.Empty;
        /// <summary>
        /// Index of the frame now in picture, counted from 0; -1 before the first.
        /// </summary>
        private long shown = -1;

        public FfmpegPlayback(GameRuntime runtime, Process process, int width, int height, int fps)
        {
            this.runtime = runtime;
            this.process = process;
            this.fps = fps;
            picture = new VideoFrame(width, height);
            process.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data))
                {
                    error = e.Data;
                }
            };
            // The redirected error stream must be drained, or ffmpeg could block on a full pipe.
            process.BeginErrorReadLine();
            reader = new Thread(Read) { IsBackground = true, Name = "video frames" };
            reader.Start();
        }

        public override double Length => double.NaN;

        public override VideoFrame? Picture => shown < 0 ? null : picture;

        /// <summary>
        /// With Time 0.1 and 25 fps the limit is 2.5, so frames 0, 1 and 2 are taken and 2 stays
        /// visible. If the queue runs dry, shown lags and catches up on a later call.
        /// </summary>
        protected override void OnAdvanced()
        {
            // frames come at a fixed rate: show the newest one whose time has come
            while (shown + 1 <= Time * fps && frames.TryTake(out var next))
            {
                next.CopyTo(picture.Pixels, 0);
                picture.Version++;
                shown++;
            }
        }

        protected override bool ReachedEnd() => ended && frames.Count == 0;

        protected override void OnFinished()
        {
            // Cancelling frees a reader waiting in Add; killing the process ends one waiting in
            // Read. Only then can the join succeed.
            stop.Cancel();
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                }
            }
            catch (InvalidOperationException)
            {
                // it ended by itself meanwhile
            }

            reader.Join(TimeSpan.FromSeconds(2));
            if (ended && shown < 0 && error.Length > 0)
            {
                runtime.Log.Warning($"The video could not be decoded: {error}");
            }

            process.Dispose();
            stop.Dispose();
        }

        private void Read()
        {
            var output = process.StandardOutput.BaseStream;
            var size = picture.Pixels.Length;
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var buffer = new byte[size];
                    var filled = 0;
                    while (filled < size)
                    {
                        // A pipe may return fewer bytes than asked, hence the inner loop. Zero
                        // means the stream ended, and a partly filled frame is dropped.
                        var n = output.Read(buffer, filled, size - filled);
                        if (n == 0)
                        {
                            return;
                        }

                        filled += n;
                    }

                    frames.Add(buffer, stop.Token);
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or ObjectDisposedException)
            {
                // stopped, or the decoder went away
            }
            finally
            {
                // Runs on every way out of the loop; without it ReachedEnd would stay false.
                ended = true;
            }
        }
    }
}
