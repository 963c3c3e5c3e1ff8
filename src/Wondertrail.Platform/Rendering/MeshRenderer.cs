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

    /// <summary>True when the shape casts a soft contact shadow on the ground below it.</summary>
    public bool CastShadows { get; set; }
}
