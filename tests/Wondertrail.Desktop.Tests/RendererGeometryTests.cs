using System.Numerics;
using Raylib_cs;

namespace Wondertrail.Desktop.Tests;

/// <summary>The renderer's geometry that needs no window: merged meshes that move, and where the sky is drawn.</summary>
public sealed class RendererGeometryTests
{
    private static readonly MeshData Ball = MeshBuilder.Sphere(6, 8);
    private static readonly MeshData Can = MeshBuilder.Cylinder(8);

    private static List<(MeshData, Matrix4x4, Color)> Pieces(float turn) =>
    [
        (Ball, Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateRotationZ(turn) * Matrix4x4.CreateTranslation(1, 2, 3), Color.Red),
        // a mirroring matrix, as a model's mirrored parts have
        (Can, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateRotationX(turn * 2) * Matrix4x4.CreateTranslation(-2, 0, 1), Color.Blue),
    ];

    [Fact]
    public void MovingAMergedMesh_GivesTheCornersAndNormalsOfBakingItAgain()
    {
        var moved = MeshBuilder.Bake(Pieces(0))!;
        MeshBuilder.Move(Pieces(0.7f), moved);
        var fresh = MeshBuilder.Bake(Pieces(0.7f))!;

        Assert.Equal(fresh.Positions.Length, moved.Positions.Length);
        for (var i = 0; i < fresh.Positions.Length; i++)
        {
            Assert.True(Vector3.Distance(fresh.Positions[i], moved.Positions[i]) < 1e-5f, $"corner {i}: {moved.Positions[i]} vs {fresh.Positions[i]}");
            Assert.True(Vector3.Distance(fresh.Normals[i], moved.Normals[i]) < 1e-5f, $"normal {i}: {moved.Normals[i]} vs {fresh.Normals[i]}");
        }

        Assert.Equal(fresh.Indices, moved.Indices);
    }

    [Theory]
    // directions through the top and the bottom of a screen edge (x, y, z; y up)
    [InlineData(0f, 0.58f, 1f, 0f, -0.58f, 1f, 0.55f, 0.8f)] // looking level: the sky reaches a little below the middle
    [InlineData(0f, 1f, 0.2f, 0f, 0.4f, 1f, 1f, 1f)] // looking up: sky all the way down
    [InlineData(0f, -0.5f, 1f, 0f, -1f, 0.1f, 0f, 0f)] // looking down at the ground: no sky at all
    public void SkyQuad_ReachesDownToTheGroundColourBand(float tx, float ty, float tz, float bx, float by, float bz, float least, float most)
    {
        var bottom = RaylibRenderer.SkyBottom(new Vector4(tx, ty, tz, 0), new Vector4(bx, by, bz, 0));
        Assert.InRange(bottom, least, most);

        // wherever the quad stops, the view is already well below the horizon (the sky shader's plain ground colour)
        if (bottom < 1)
        {
            var d = Vector4.Lerp(new Vector4(tx, ty, tz, 0), new Vector4(bx, by, bz, 0), bottom);
            Assert.True(d.Y / new Vector3(d.X, d.Y, d.Z).Length() < -0.25f + 0.02f, $"stops at elevation {d.Y / new Vector3(d.X, d.Y, d.Z).Length()}");
        }
    }
}
