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
    public static Mesh Sphere(int rings, int slices)
    {
        var b = new Builder();
        b.Grid(rings, slices, (u, v) =>
        {
            var theta = u * MathF.PI * 2;
            var phi = v * MathF.PI;
            var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            return (n * 0.5f, n);
        });
        return b.Upload();
    }

    /// <summary>A cylinder of diameter 1 from y = 0 to y = 1, with caps.</summary>
    public static Mesh Cylinder(int slices)
    {
        var b = new Builder();
        b.Grid(1, slices, (u, v) =>
        {
            var theta = u * MathF.PI * 2;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            return ((n * 0.5f) + new Vector3(0, 1 - v, 0), n);
        });
        b.Disc(slices, 1, Vector3.UnitY);
        b.Disc(slices, 0, -Vector3.UnitY);
        return b.Upload();
    }

    /// <summary>A cone of base diameter 1 from y = 0 to its tip at y = 1, with a base.</summary>
    public static Mesh Cone(int slices)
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
        b.Disc(slices, 0, -Vector3.UnitY);
        return b.Upload();
    }

    /// <summary>A ring around Y of outer diameter 1 whose tube diameter is <paramref name="tube"/>.</summary>
    public static Mesh Torus(int rings, int sides, float tube = 0.25f)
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
        return b.Upload();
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

        public unsafe Mesh Upload()
        {
            var mesh = new Mesh(positions.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            positions.ToArray().CopyTo(mesh.VerticesAs<Vector3>());
            normals.ToArray().CopyTo(mesh.NormalsAs<Vector3>());
            uvs.ToArray().CopyTo(mesh.TexCoordsAs<Vector2>());
            indices.ToArray().CopyTo(mesh.IndicesAs<ushort>());
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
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
