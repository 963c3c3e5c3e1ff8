using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Rendering;

/// <summary>
/// Scene-wide look: ambient light, the sky gradient and fog. Put one on any object of the scene; without one the
/// defaults below apply.
/// </summary>
public sealed class RenderSettings : Component
{
    /// <summary>Ambient light from above.</summary>
    public Color AmbientColor { get; set; } = new(0.55f, 0.6f, 0.7f);

    /// <summary>Ambient light from below (bounce from the ground).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.42f, 0.38f, 0.32f);

    /// <summary>Sky colour straight up.</summary>
    public Color SkyTopColor { get; set; } = new(0.36f, 0.62f, 0.94f);

    /// <summary>Sky colour at the horizon.</summary>
    public Color SkyHorizonColor { get; set; } = new(0.85f, 0.93f, 1f);

    /// <summary>True to fade distant things into <see cref="FogColor"/>.</summary>
    public bool Fog { get; set; } = true;

    /// <summary>The fog colour (usually the horizon's).</summary>
    public Color FogColor { get; set; } = new(0.85f, 0.93f, 1f);

    /// <summary>Distance where fog begins.</summary>
    public float FogStart { get; set; } = 30f;

    /// <summary>Distance where fog is complete.</summary>
    public float FogEnd { get; set; } = 140f;

    /// <summary>The settings of the current scene, or the defaults.</summary>
    public static RenderSettings For(GameRuntime runtime) => runtime.FindObjectOfType<RenderSettings>() ?? Default;

    private static RenderSettings Default { get; } = new();
}
