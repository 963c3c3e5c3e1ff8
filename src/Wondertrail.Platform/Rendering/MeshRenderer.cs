using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Rendering;

/// <summary>
/// Primitive shapes, each fitting the unit box centred on the object's origin (before the object's scale): a 1×1×1
/// cube, a sphere of diameter 1, a capsule of diameter 1 and height 2 along Y, cylinders and cones of diameter 1 and
/// height 1 along Y (cones point up), a 1×1 plane facing up, and a torus of outer diameter 1 around Y with a tube of
/// diameter 0.25.
/// </summary>
public enum PrimitiveKind
{
    /// <summary>A box.</summary>
    Cube,

    /// <summary>A ball.</summary>
    Sphere,

    /// <summary>A cylinder with round caps.</summary>
    Capsule,

    /// <summary>A cylinder.</summary>
    Cylinder,

    /// <summary>A cone, tip up.</summary>
    Cone,

    /// <summary>A flat square facing up.</summary>
    Plane,

    /// <summary>A ring.</summary>
    Torus,
}

/// <summary>Draws a primitive shape with a material at its object's transform.</summary>
public sealed class MeshRenderer : Behaviour
{
    /// <summary>The shape drawn.</summary>
    public PrimitiveKind Mesh { get; set; } = PrimitiveKind.Cube;

    /// <summary>The surface.</summary>
    public Material Material { get; set; } = new();

    /// <summary>The surface colour (shorthand for <c>Material.Color</c>, so scene files can set it).</summary>
    public Color Color
    {
        get => Material.Color;
        set => Material.Color = value;
    }

    /// <summary>The light the surface gives off (shorthand for <c>Material.Emission</c>).</summary>
    public Color Emission
    {
        get => Material.Emission;
        set => Material.Emission = value;
    }

    /// <summary>The picture on the surface by name (shorthand for <c>Material.Texture</c>).</summary>
    public string? Texture
    {
        get => Material.Texture;
        set => Material.Texture = value;
    }

    /// <summary>True when the shape casts a soft contact shadow on the ground below it.</summary>
    public bool CastShadows { get; set; }
}
