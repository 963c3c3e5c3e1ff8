using System.Numerics;

namespace Wondertrail.Platform.Models;

/// <summary>The primitive a model part is drawn as. Every kind fills the box of the part's <see cref="ModelPart.Size"/>.</summary>
public enum PrimitiveKind
{
    /// <summary>A box of the full size.</summary>
    Box,

    /// <summary>An ellipsoid whose diameters are the size.</summary>
    Sphere,

    /// <summary>A capsule along local Y: diameter <c>Size.X</c>, total height <c>Size.Y</c> including the caps.</summary>
    Capsule,

    /// <summary>A cylinder along local Y: diameters X and Z, height Y.</summary>
    Cylinder,

    /// <summary>A cone along local Y: base of diameters X and Z at the bottom, apex at the top.</summary>
    Cone,

    /// <summary>A ring in the local XZ plane: outer diameter <c>Size.X</c>, tube diameter <c>Size.Y</c>.</summary>
    Torus,
}

/// <summary>
/// One named part of a model: a primitive of a size and colour, hung from a pivot in its parent part's space.
/// The animator turns and moves parts about their pivots; the primitive's centre sits at <see cref="Offset"/> from it.
/// </summary>
public sealed class ModelPart
{
    /// <summary>The part's name, unique in its model ("head", "legFL").</summary>
    public required string Name { get; init; }

    /// <summary>The index of this part in <see cref="Model.Parts"/>.</summary>
    public int Index { get; internal set; }

    /// <summary>The parent part's index, or -1 for a part hung from the model's root.</summary>
    public int ParentIndex { get; internal set; } = -1;

    /// <summary>The primitive drawn.</summary>
    public PrimitiveKind Kind { get; init; }

    /// <summary>The full extents of the primitive in its own space.</summary>
    public Vector3 Size { get; init; } = Vector3.One;

    /// <summary>The pivot's position in the parent part's pivot space (or model space).</summary>
    public Vector3 Pivot { get; init; }

    /// <summary>The rest rotation about the pivot.</summary>
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    /// <summary>The primitive's centre relative to the pivot, in the part's rotated space.</summary>
    public Vector3 Offset { get; init; }

    /// <summary>A turn of the primitive alone (its children keep the part's space): lays a capsule body along Z.</summary>
    public Quaternion ShapeRotation { get; init; } = Quaternion.Identity;

    /// <summary>Linear RGBA colour, each channel 0..1.</summary>
    public Vector4 Color { get; init; } = Vector4.One;

    /// <summary>Emitted light colour (RGB) and strength (W); zero for parts that do not glow.</summary>
    public Vector4 Emission { get; init; }

    /// <summary>Radius of a capsule or cylinder cross-section, or of a torus ring's centre line.</summary>
    public float Radius => Kind == PrimitiveKind.Torus ? (Size.X - Size.Y) / 4f : MathF.Min(Size.X, Size.Z) / 2f;

    /// <summary>Half the tube thickness of a torus.</summary>
    public float TubeRadius => Size.Y / 2f;
}

/// <summary>A part's drawing for one frame: the part, the matrix from its primitive's space to world space, and its colours.</summary>
/// <param name="Part">The part.</param>
/// <param name="World">Maps the primitive's own space (centred, unscaled by size) to world space.</param>
/// <param name="Color">The part's colour times the renderer's tint.</param>
/// <param name="Emission">The part's emission.</param>
public readonly record struct PartDraw(ModelPart Part, Matrix4x4 World, Vector4 Color, Vector4 Emission);

/// <summary>A model: a named hierarchy of primitive parts, loaded from content/models or built in code. Immutable once built.</summary>
public sealed class Model
{
    private readonly Dictionary<string, int> byName;

    /// <summary>Builds a model from parts listed parents first (each part's <c>ParentIndex</c> set by <see cref="ModelBuilder"/>).</summary>
    internal Model(string name, List<ModelPart> parts)
    {
        Name = name;
        Parts = parts;
        byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < parts.Count; i++)
        {
            parts[i].Index = i;
            if (!byName.TryAdd(parts[i].Name, i))
            {
                throw new FormatException($"model {name}: part name '{parts[i].Name}' is used twice");
            }
        }

        var rest = new Matrix4x4[parts.Count];
        ComputeMatrices(null, Matrix4x4.Identity, rest);
        (BoundsCenter, BoundsSize) = BoundsOf(rest);
    }

    /// <summary>The model's name ("Unicorn").</summary>
    public string Name { get; }

    /// <summary>Every part, parents before children.</summary>
    public IReadOnlyList<ModelPart> Parts { get; }

    /// <summary>The centre of the rest pose's bounding box in model space.</summary>
    public Vector3 BoundsCenter { get; }

    /// <summary>The size of the rest pose's bounding box in model space.</summary>
    public Vector3 BoundsSize { get; }

    /// <summary>The index of a part by name, or -1.</summary>
    public int IndexOf(string partName) => byName.TryGetValue(partName, out var i) ? i : -1;

    /// <summary>
    /// Computes, for each part, the matrix from its primitive's space to the space of <paramref name="root"/>
    /// (the model object's local-to-world matrix), with <paramref name="pose"/> applied on top of the rest pose.
    /// </summary>
    public void ComputeMatrices(ModelPose? pose, Matrix4x4 root, Span<Matrix4x4> result)
    {
        if (result.Length < Parts.Count)
        {
            throw new ArgumentException("one matrix per part is needed", nameof(result));
        }

        Span<Matrix4x4> pivots = Parts.Count <= 128 ? stackalloc Matrix4x4[Parts.Count] : new Matrix4x4[Parts.Count];
        for (var i = 0; i < Parts.Count; i++)
        {
            var part = Parts[i];
            var local = pose is null ? PartPose.Identity : pose[i];
            var m = Matrix4x4.CreateScale(local.Scale) *
                Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(part.Rotation * local.Rotation)) *
                Matrix4x4.CreateTranslation(part.Pivot + local.Translation);
            pivots[i] = part.ParentIndex < 0 ? m * root : m * pivots[part.ParentIndex];
            result[i] = Matrix4x4.CreateFromQuaternion(part.ShapeRotation) * Matrix4x4.CreateTranslation(part.Offset) * pivots[i];
        }
    }

    /// <summary>The axis-aligned box around every part placed by <paramref name="matrices"/>, as centre and size.</summary>
    public (Vector3 Center, Vector3 Size) BoundsOf(ReadOnlySpan<Matrix4x4> matrices)
    {
        if (Parts.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < Parts.Count; i++)
        {
            var half = Parts[i].Size / 2f;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                var p = Vector3.Transform(local, matrices[i]);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        return ((min + max) / 2f, max - min);
    }
}
