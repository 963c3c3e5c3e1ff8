using System.Numerics;
using Raylib_cs;

namespace Wondertrail.Desktop;

/// <summary>
/// Indexed meshes of the round primitives. Shared vertices matter with software OpenGL, which pays per vertex:
/// Raylib's generators repeat every vertex for each triangle.
/// </summary>
internal static class MeshBuilder
{
    /// <summary>A ball of diameter 1.</summary>
    public static MeshData Sphere(int rings, int slices)
    {
        var b = new Builder();
        b.Grid(rings, slices, (u, v) =>
        {
            var theta = u * MathF.PI * 2;
            var phi = v * MathF.PI;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n * 0.5f, n);
        });
        return b.Data();
    }

    /// <summary>A cylinder of diameter 1 from y = 0 to y = 1, with caps.</summary>
    public static MeshData Cylinder(int slices)
    {
        var b = new Builder();
        b.Grid(1, slices, (u, v) =>
        {
            var theta = u * MathF.PI * 2;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            return ((n * 0.5f) + new Vector3(0, 1 - v, 0), n);
        });
        b.Disc(slices, 1, new Vector3(0, 1, 0));
        b.Disc(slices, 0, -new Vector3(0, 1, 0));
        return b.Data();
    }

    /// <summary>A cone of base diameter 1 from y = 0 to its tip at y = 1, with a base.</summary>
    public static MeshData Cone(int slices)
    {
        var b = new Builder();
        var slope = 0.5f;
        b.Grid(1, slices, (u, v) =>
        {
            var theta = u * MathF.PI * 2;
            var ring = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(ring + new Vector3(0, slope, 0));
            return ((ring * 0.5f * v) + new Vector3(0, 1 - v, 0), n);
        });
        b.Disc(slices, 0, -new Vector3(0, 1, 0));
        return b.Data();
    }

    /// <summary>A ring around Y of outer diameter 1 whose tube diameter is <paramref name="tube"/>.</summary>
    public static MeshData Torus(int rings, int sides, float tube = 0.25f)
    {
        var b = new Builder();
        var minor = tube * 0.5f;
        var major = 0.5f - minor;
        b.Grid(sides, rings, (u, v) =>
        {
            var theta = u * MathF.PI * 2;
            var phi = v * MathF.PI * 2;
            var around = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = (around * MathF.Cos(phi)) + new Vector3(0, MathF.Sin(phi), 0);
            return ((around * major) + (n * minor), n);
        });
        return b.Data();
    }

    /// <summary>A box of 1×1×1 centred on the origin.</summary>
    public static MeshData Cube()
    {
        var b = new Builder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, new Vector3(0, 1, 0), -new Vector3(0, 1, 0), Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : new Vector3(0, 1, 0);
            var v = Vector3.Cross(n, u);
            b.Quad((n - u - v) * 0.5f, (n + u - v) * 0.5f, (n + u + v) * 0.5f, (n - u + v) * 0.5f, n);
        }

        return b.Data();
    }

    /// <summary>A 1×1 square in the XZ plane facing up, as a grid of <paramref name="cells"/> × <paramref name="cells"/>.</summary>
    public static MeshData Plane(int cells = 1)
    {
        var b = new Builder();
        b.Grid(cells, cells, (u, v) => (new Vector3(u - 0.5f, 0, v - 0.5f), new Vector3(0, 1, 0)));
        return b.Data();
    }

    /// <summary>Puts mesh data on the graphics card, with per-vertex colours when it has them.</summary>
    public static unsafe Mesh Upload(MeshData data, bool dynamic = false)
    {
        var mesh = new Mesh(data.Positions.Length, data.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        data.TexCoords.CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        if (data.Colors is { } colors)
        {
            mesh.AllocColors();
            colors.CopyTo(mesh.ColorsAs<Color>());
        }

        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    /// <summary>Writes a mesh's corners and normals again from <paramref name="data"/> (same vertex count).</summary>
    public static unsafe void UpdateCorners(Mesh mesh, MeshData data)
    {
        // the vertex buffers of a Raylib mesh: 0 corners, 2 normals
        fixed (Vector3* p = data.Positions)
        {
            Raylib.UpdateMeshBuffer(mesh, 0, p, data.Positions.Length * sizeof(Vector3), 0);
        }

        fixed (Vector3* n = data.Normals)
        {
            Raylib.UpdateMeshBuffer(mesh, 2, n, data.Normals.Length * sizeof(Vector3), 0);
        }
    }

    /// <summary>
    /// Moves the corners and normals of a mesh that <see cref="Bake"/> made from the same shapes (same counts, same
    /// order) to the pieces' new matrices.
    /// </summary>
    public static void Move(IReadOnlyList<(MeshData Shape, Matrix4x4 World, Color Color)> pieces, MeshData target)
    {
        var at = 0;
        foreach (var (shape, world, _) in pieces)
        {
            Place(shape, world, target.Positions.AsSpan(at, shape.Positions.Length), target.Normals.AsSpan(at, shape.Positions.Length));
            at += shape.Positions.Length;
        }
    }

    private static void Place(MeshData shape, in Matrix4x4 world, Span<Vector3> positions, Span<Vector3> normals)
    {
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        for (var i = 0; i < shape.Positions.Length; i++)
        {
            positions[i] = Vector3.Transform(shape.Positions[i], world);
            var n = Vector3.TransformNormal(shape.Normals[i], normalMatrix);
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : new Vector3(0, 1, 0);
        }
    }

    /// <summary>
    /// One mesh of many shapes, each moved by its matrix (row vectors) and painted one colour, so a still prop is
    /// a single draw. Returns null when the pieces do not fit one mesh's 16-bit indices.
    /// </summary>
    public static MeshData? Bake(IReadOnlyList<(MeshData Shape, Matrix4x4 World, Color Color)> pieces)
    {
        var count = pieces.Sum(p => p.Shape.Positions.Length);
        if (count > ushort.MaxValue)
        {
            return null;
        }

        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        var colors = new Color[count];
        var indices = new List<ushort>(pieces.Sum(p => p.Shape.Indices.Length));
        var at = 0;
        foreach (var (shape, world, color) in pieces)
        {
            var mirrored = world.GetDeterminant() < 0;
            Place(shape, world, positions.AsSpan(at, shape.Positions.Length), normals.AsSpan(at, shape.Positions.Length));
            for (var i = 0; i < shape.Positions.Length; i++)
            {
                uvs[at + i] = shape.TexCoords[i];
                colors[at + i] = color;
            }

            for (var i = 0; i < shape.Indices.Length; i += 3)
            {
                // a mirroring matrix turns the winding over; keep the outside facing out
                indices.Add((ushort)(shape.Indices[i] + at));
                indices.Add((ushort)(shape.Indices[i + (mirrored ? 2 : 1)] + at));
                indices.Add((ushort)(shape.Indices[i + (mirrored ? 1 : 2)] + at));
            }

            at += shape.Positions.Length;
        }

        return new MeshData(positions, normals, uvs, [.. indices], colors);
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<ushort> indices = [];

        public void Grid(int rows, int columns, Func<float, float, (Vector3 Position, Vector3 Normal)> at)
        {
            var start = positions.Count;
            for (var r = 0; r <= rows; r++)
            {
                for (var c = 0; c <= columns; c++)
                {
                    var (p, n) = at(c / (float)columns, r / (float)rows);
                    positions.Add(p);
                    normals.Add(n);
                    uvs.Add(new Vector2(c / (float)columns, r / (float)rows));
                }
            }

            for (var r = 0; r < rows; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    var a = start + (r * (columns + 1)) + c;
                    var d = a + columns + 1;
                    Triangle(a, d, a + 1);
                    Triangle(a + 1, d, d + 1);
                }
            }
        }

        public void Disc(int slices, float y, Vector3 normal)
        {
            var centre = positions.Count;
            positions.Add(new Vector3(0, y, 0));
            normals.Add(normal);
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (var i = 0; i <= slices; i++)
            {
                var theta = i * MathF.PI * 2 / slices;
                positions.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f));
                normals.Add(normal);
                uvs.Add(new Vector2(0.5f + (MathF.Cos(theta) * 0.5f), 0.5f + (MathF.Sin(theta) * 0.5f)));
            }

            for (var i = 0; i < slices; i++)
            {
                Triangle(centre, centre + 1 + i, centre + 2 + i);
            }
        }

        public MeshData Data() => new([.. positions], [.. normals], [.. uvs], [.. indices], null);

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
        {
            var start = positions.Count;
            foreach (var (p, uv) in new[] { (a, Vector2.Zero), (b, Vector2.UnitX), (c, Vector2.One), (d, new Vector2(0, 1)) })
            {
                positions.Add(p);
                normals.Add(normal);
                uvs.Add(uv);
            }

            Triangle(start, start + 1, start + 2);
            Triangle(start, start + 2, start + 3);
        }

        // wound counter-clockwise seen from outside in a right-handed frame, as Raylib's own meshes are
        private void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            var outward = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(face, outward) < 0)
            {
                (b, c) = (c, b);
            }

            // degenerate triangles at the poles and tips are dropped
            if (face.LengthSquared() < 1e-14f)
            {
                return;
            }

            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }
    }
}

/// <summary>A mesh's vertices on the CPU side: positions, normals, texture coordinates, triangle indices, optional colours.</summary>
internal sealed record MeshData(Vector3[] Positions, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices, Color[]? Colors);
