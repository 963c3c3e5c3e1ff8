namespace Wondertrail.Platform.Rendering;

/// <summary>Pixel formats of render images.</summary>
public enum RenderImageFormat
{
    /// <summary>8 bits per channel, red, green, blue, alpha.</summary>
    Rgba8,

    /// <summary>16-bit floats per channel, for light values above 1.</summary>
    RgbaHalf,
}

/// <summary>
/// A picture a camera renders into or a post-processing pass reads and writes. Headless images have a size and
/// format but no pixels; a drawing back-end attaches its own texture through <see cref="Native"/>.
/// </summary>
public sealed class RenderImage(int width, int height, RenderImageFormat format = RenderImageFormat.Rgba8)
{
    /// <summary>Width in pixels.</summary>
    public int Width { get; } = width;

    /// <summary>Height in pixels.</summary>
    public int Height { get; } = height;

    /// <summary>Pixel format.</summary>
    public RenderImageFormat Format { get; } = format;

    /// <summary>The back-end's texture, if any.</summary>
    public object? Native { get; set; }
}
