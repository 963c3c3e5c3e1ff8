using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Rendering;

/// <summary>Kinds of light.</summary>
public enum LightType
{
    /// <summary>A sun: parallel light along the object's forward axis.</summary>
    Directional,
}

/// <summary>A light; the first enabled directional light is the scene's sun.</summary>
public sealed class Light : Behaviour
{
    /// <summary>The kind of light.</summary>
    public LightType Type { get; set; } = LightType.Directional;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>True when the light casts shadows (the back-end draws soft contact shadows).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The scene's sun: the first enabled directional light on an active object, or null.</summary>
    public static Light? Sun(GameRuntime runtime) =>
        runtime.FindObjectsOfType<Light>().FirstOrDefault(l => l.Enabled && l.Type == LightType.Directional);
}
