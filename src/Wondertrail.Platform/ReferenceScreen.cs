using System.Numerics;

namespace Wondertrail.Platform;

/// <summary>
/// The screen size the game is made for: interface positions are in its units and scaled to the real screen, a
/// headless run draws at this size, and the window opens at it.
/// </summary>
public static class ReferenceScreen
{
    /// <summary>The reference width in pixels.</summary>
    public const int Width = 1280;

    /// <summary>The reference height in pixels.</summary>
    public const int Height = 720;

    /// <summary>The reference size as a pair of pixel counts.</summary>
    public static (int Width, int Height) Pixels => (Width, Height);

    /// <summary>The reference size in interface units.</summary>
    public static Vector2 Size => new(Width, Height);
}
