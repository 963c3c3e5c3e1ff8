using System.Diagnostics;
using System.Globalization;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Rendering;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// Video4Linux cameras read through ffmpeg. The capture nodes are /dev/videoN whose sysfs entry has index 0 (the
/// other nodes of a camera carry metadata). A desktop camera is taken to face the user unless its name says it
/// looks away ("rear", "back", "world").
/// </summary>
public sealed class V4l2Cameras : ICameraDevices
{
    private readonly string ffmpeg;
    private readonly ILog log;
    private readonly Dictionary<CameraDevice, string> nodes = [];

    /// <summary>The cameras under <paramref name="sysfs"/> (default /sys/class/video4linux), read through the ffmpeg at <paramref name="ffmpeg"/>.</summary>
    public V4l2Cameras(string ffmpeg, ILog log, string sysfs = "/sys/class/video4linux")
    {
        this.ffmpeg = ffmpeg;
        this.log = log;
        var list = new List<CameraDevice>();
        if (Directory.Exists(sysfs))
        {
            foreach (var dir in Directory.GetDirectories(sysfs, "video*").Order(StringComparer.Ordinal))
            {
                var node = Path.GetFileName(dir);
                if (ReadLine(Path.Combine(dir, "index")) is { } index && index != "0")
                {
                    continue;
                }

                var name = ReadLine(Path.Combine(dir, "name")) ?? node;
                var device = new CameraDevice(name, FacesUser(name));
                if (nodes.TryAdd(device, "/dev/" + node))
                {
                    list.Add(device);
                }
            }
        }

        Devices = list;
    }

    /// <inheritdoc />
    public IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>True unless the camera's name says it looks away from the user.</summary>
    public static bool FacesUser(string name) =>
        !new[] { "rear", "back", "world" }.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase));

    /// <summary>The ffmpeg arguments that turn <paramref name="node"/> into raw RGBA pictures of the given size on standard output.</summary>
    public static List<string> Arguments(string node, int width, int height) =>
    [
        "-hide_banner", "-loglevel", "error", "-f", "v4l2", "-i", node,
        "-vf", string.Create(CultureInfo.InvariantCulture, $"scale={width}:{height}"),
        "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
    ];

    /// <inheritdoc />
    public ILiveCamera Open(CameraDevice device, int requestedWidth, int requestedHeight)
    {
        // large requests are scaled down: the picture fills a phone-sized image, not a 4K texture
        var w = Math.Clamp(requestedWidth, 16, 1280) & ~1;
        var h = Math.Clamp(requestedHeight, 16, 720) & ~1;
        return new FfmpegFeed(ffmpeg, nodes[device], device, w, h, log);
    }

    private static string? ReadLine(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>A camera picture from an ffmpeg child process; a worker thread reads whole pictures and hands over the newest.</summary>
internal sealed class FfmpegFeed(string ffmpeg, string node, CameraDevice device, int width, int height, ILog log) : ILiveCamera
{
    private Process? process;
    private byte[]? latest;
    private long frameNumber;

    public CameraDevice Device { get; } = device;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public bool VideoVerticallyMirrored => false;

    public int VideoRotationAngle => 0;

    public bool IsPlaying => process is not null;

    public RenderImage Image { get; } = new(width, height);

    public long FrameNumber => Interlocked.Read(ref frameNumber);

    public byte[]? LatestFrame => Volatile.Read(ref latest);

    public void Play()
    {
        if (process is not null)
        {
            return;
        }

        var info = new ProcessStartInfo(ffmpeg) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in V4l2Cameras.Arguments(node, Width, Height))
        {
            info.ArgumentList.Add(a);
        }

        try
        {
            process = Process.Start(info);
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            log.Warning($"the camera {Device.Name} could not be started: {ex.Message}");
            return;
        }

        if (process is null)
        {
            return;
        }

        process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
            {
                log.Warning($"camera {Device.Name}: {e.Data}");
            }
        };
        process.BeginErrorReadLine();
        var output = process.StandardOutput.BaseStream;
        var thread = new Thread(() => Read(output)) { IsBackground = true, Name = "camera " + node };
        thread.Start();
    }

    public void Stop()
    {
        if (process is not { } p)
        {
            return;
        }

        process = null;
        try
        {
            p.Kill();
        }
        catch (InvalidOperationException)
        {
            // already ended
        }

        p.Dispose();
    }

    public void Dispose() => Stop();

    private void Read(Stream output)
    {
        var size = Width * Height * 4;
        try
        {
            while (true)
            {
                var buffer = new byte[size];
                var got = 0;
                while (got < size)
                {
                    var n = output.Read(buffer, got, size - got);
                    if (n == 0)
                    {
                        return;
                    }

                    got += n;
                }

                Volatile.Write(ref latest, buffer);
                Interlocked.Increment(ref frameNumber);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // the process was stopped
        }
    }
}
