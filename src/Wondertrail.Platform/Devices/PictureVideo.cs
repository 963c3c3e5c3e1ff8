using System.Numerics;
using Wondertrail.Platform.Rendering;
using YamlDotNet.Core;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// A video of the game's own, described as data: slides of a background colour, shapes that may glide from one
/// place to another over the slide, and a caption. Played at <see cref="Fps"/> frames a second; the pictures are
/// drawn on demand, so a player that never looks at them (headless) costs nothing.
/// </summary>
public sealed class PictureVideo
{
    /// <summary>What the video is about.</summary>
    public string Title { get; set; } = string.Empty;

    /// <summary>Width and height of the pictures in pixels.</summary>
    public List<int> Size { get; set; } = [320, 180];

    /// <summary>Pictures per second.</summary>
    public int Fps { get; set; } = 12;

    /// <summary>The slides, in order.</summary>
    public List<PictureSlide> Slides { get; set; } = [];

    /// <summary>Seconds of all slides together.</summary>
    public double Length => Slides.Sum(s => s.Seconds);

    /// <summary>Reads a description; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static PictureVideo Parse(string yaml)
    {
        PictureVideo video;
        try
        {
            video = new DeserializerBuilder().WithNamingConvention(CamelCaseNamingConvention.Instance).Build().Deserialize<PictureVideo>(yaml)
                ?? throw new FormatException("the description is empty");
        }
        catch (YamlException ex)
        {
            throw new FormatException($"line {ex.Start.Line}: {ex.InnerException?.Message ?? ex.Message}", ex);
        }

        if (video.Size is not [> 0 and <= 1920, > 0 and <= 1080])
        {
            throw new FormatException("size must be [width, height] within 1920 x 1080");
        }

        if (video.Fps is < 1 or > 60)
        {
            throw new FormatException("fps must be from 1 to 60");
        }

        if (video.Slides.Count == 0 || video.Slides.Any(s => s.Seconds <= 0))
        {
            throw new FormatException("a video needs slides, each lasting more than 0 seconds");
        }

        foreach (var colour in video.Slides.Select(s => s.Background).Concat(video.Slides.SelectMany(s => s.Shapes).Select(s => s.Color)))
        {
            _ = Color.Parse(colour);
        }

        foreach (var shape in video.Slides.SelectMany(s => s.Shapes))
        {
            if (shape.At is not { Count: 2 } || shape.Size is not { Count: 2 } || shape.To is { Count: not 2 } || shape.Kind is not ("rect" or "circle"))
            {
                throw new FormatException("a shape is a rect or circle with 'at' and 'size' (and optional 'to') of two numbers");
            }
        }

        return video;
    }

    /// <summary>Opens the description at <paramref name="path"/>; one warning and a finished playback when it cannot be read.</summary>
    public static IVideoPlayback Open(GameRuntime runtime, string path)
    {
        try
        {
            return new PictureVideoPlayback(Parse(File.ReadAllText(path)));
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"The video {Path.GetFileName(path)} could not be read: {ex.Message}");
            return VideoPlayback.Failed();
        }
    }

    /// <summary>The slide showing at <paramref name="time"/> and how far through it (0 to 1).</summary>
    public (PictureSlide Slide, float Progress) SlideAt(double time)
    {
        var start = 0.0;
        foreach (var slide in Slides)
        {
            if (time < start + slide.Seconds)
            {
                return (slide, (float)((time - start) / slide.Seconds));
            }

            start += slide.Seconds;
        }

        return (Slides[^1], 1f);
    }

    /// <summary>Draws the picture at <paramref name="time"/> into <paramref name="frame"/>.</summary>
    public void Draw(double time, VideoFrame frame)
    {
        var (slide, progress) = SlideAt(time);
        var pixels = frame.Pixels;
        var background = Rgba(slide.Background);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            background.CopyTo(pixels, i);
        }

        foreach (var shape in slide.Shapes)
        {
            var at = new Vector2(shape.At[0], shape.At[1]);
            var to = shape.To is { } t ? new Vector2(t[0], t[1]) : at;
            var where = Vector2.Lerp(at, to, progress);
            Fill(frame, shape.Kind == "circle", where, new Vector2(shape.Size[0], shape.Size[1]), Color.Parse(shape.Color));
        }

        frame.Version++;
    }

    private static byte[] Rgba(string text)
    {
        var c = Color.Parse(text);
        return [Byte(c.R), Byte(c.G), Byte(c.B), 255];
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // a circle is centred on its point, a rectangle hangs from its top-left corner
    private static void Fill(VideoFrame frame, bool circle, Vector2 at, Vector2 size, Color color)
    {
        var min = circle ? at - (size / 2) : at;
        var max = min + size;
        var x0 = Math.Max(0, (int)MathF.Floor(min.X));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var x1 = Math.Min(frame.Width, (int)MathF.Ceiling(max.X));
        var y1 = Math.Min(frame.Height, (int)MathF.Ceiling(max.Y));
        var centre = min + (size / 2);
        var radius = size / 2;
        var a = color.A;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (circle)
                {
                    var d = (new Vector2(x + 0.5f, y + 0.5f) - centre) / radius;
                    if (d.LengthSquared() > 1f)
                    {
                        continue;
                    }
                }

                var i = ((y * frame.Width) + x) * 4;
                var p = frame.Pixels;
                p[i] = Byte((color.R * a) + (p[i] / 255f * (1 - a)));
                p[i + 1] = Byte((color.G * a) + (p[i + 1] / 255f * (1 - a)));
                p[i + 2] = Byte((color.B * a) + (p[i + 2] / 255f * (1 - a)));
            }
        }
    }
}

/// <summary>One slide of a <see cref="PictureVideo"/>.</summary>
public sealed class PictureSlide
{
    /// <summary>How long the slide shows.</summary>
    public double Seconds { get; set; } = 2;

    /// <summary>The background colour ("#rrggbb").</summary>
    public string Background { get; set; } = "#000000";

    /// <summary>The line shown under the picture.</summary>
    public string Caption { get; set; } = string.Empty;

    /// <summary>The shapes, drawn in order.</summary>
    public List<PictureShape> Shapes { get; set; } = [];
}

/// <summary>A rectangle or circle on a slide.</summary>
public sealed class PictureShape
{
    /// <summary>"rect" (placed by its top-left corner) or "circle" (placed by its centre).</summary>
    public string Kind { get; set; } = "rect";

    /// <summary>Where the shape is when the slide starts, in pixels from the top left.</summary>
    public List<float> At { get; set; } = [];

    /// <summary>Width and height in pixels.</summary>
    public List<float> Size { get; set; } = [];

    /// <summary>Where the shape has glided to when the slide ends; null for a shape that stays.</summary>
    public List<float>? To { get; set; }

    /// <summary>Colour, "#rrggbb" or "#rrggbbaa".</summary>
    public string Color { get; set; } = "#ffffff";
}

/// <summary>Plays a <see cref="PictureVideo"/>: its length, its captions, and pictures drawn when first asked for.</summary>
public sealed class PictureVideoPlayback(PictureVideo video) : VideoPlayback
{
    private VideoFrame? frame;
    private long drawn = -1;

    /// <summary>The description being played.</summary>
    public PictureVideo Video { get; } = video;

    /// <inheritdoc />
    public override double Length => Video.Length;

    /// <inheritdoc />
    public override string Caption => Video.SlideAt(Time).Slide.Caption;

    /// <inheritdoc />
    public override VideoFrame? Picture
    {
        get
        {
            frame ??= new VideoFrame(Video.Size[0], Video.Size[1]);
            var index = (long)Math.Floor(Math.Min(Time, Math.Max(0, Length - 1e-6)) * Video.Fps);
            if (index != drawn)
            {
                Video.Draw(index / (double)Video.Fps, frame);
                drawn = index;
            }

            return frame;
        }
    }
}
