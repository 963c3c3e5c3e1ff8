/*
 * Checks the camera's conversions between world, screen and clip space, and the choice of the main
 * camera, on real scenes run by a Harness. The tests of the conversions go through Start, which
 * builds a one-camera scene at a given pose and hands back the running game with its camera. The
 * test of the main camera registers two scenes of its own and switches between them. A test owns
 * its harness and disposes it through a using, so no state passes from one test to another.
 */
using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Drawing;

public sealed class CameraTests
{
    /// <summary>
    /// The camera only exists once Harness.Start has loaded "Cam" and run the callback, so it is
    /// carried out through a captured local; the non-null return relies on that load. The caller
    /// has to dispose the returned Harness.
    /// </summary>
    private static (Harness Game, Camera Camera) Start(Vector3 position, Vector3 euler)
    {
        Camera? camera = null;
        var game = Harness.Start(s => s.Register("Cam", scene =>
        {
            var go = scene.Create("Main Camera");
            go.Tag = "MainCamera";
            go.Transform.LocalPosition = position;
            go.Transform.LocalEulerAngles = euler;
            camera = go.AddComponent<Camera>();
            // A fixed size makes the expected pixels computable: the centre is (960, 540) and the
            // top edge is 1080.
            camera.PixelWidth = 1920;
            camera.PixelHeight = 1080;
        }), "Cam");
        return (game, camera!);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 2, -5)]
    [InlineData(-1, 4, 2)]
    public void ScreenAndWorldPoints_RoundTrip(float x, float y, float z)
    {
        var (game, cam) = Start(new Vector3(x, y, z), new Vector3(20, 35, 0));
        using var _ = game;
        // X and Y are pixels and Z is the distance from the camera: the centre, both extreme
        // corners, and an off-centre point only half a unit away.
        foreach (var screen in new[] { new Vector3(960, 540, 10), new Vector3(0, 0, 3), new Vector3(1920, 1080, 50), new Vector3(300, 900, 0.5f) })
        {
            var world = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(screen, back) < 0.05f, $"{screen} -> {world} -> {back}");
        }
    }

    [Fact]
    public void WorldToScreenPoint_UsesBottomLeftOriginAndDistance()
    {
        var (game, cam) = Start(Vector3.Zero, Vector3.Zero);
        using var _ = game;

        // With no rotation the camera looks along +Z, so a point on that axis lands at half of
        // 1920 and half of 1080, and Z comes back as 10 world units, not as a 0 to 1 depth.
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(960, ahead.X, 0.01f);
        Assert.Equal(540, ahead.Y, 0.01f);
        Assert.Equal(10, ahead.Z, 0.001f);

        // +X is to the right, +Y is up on screen (pixels counted from the bottom-left corner)
        var rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.X > 960 && rightUp.Y > 540, rightUp.ToString());

        // the top edge of a 60° view at distance d is d·tan 30° above the axis
        var top = cam.WorldToScreenPoint(new Vector3(0, 10 * MathF.Tan(MathF.PI / 6), 10));
        // Start sets no field of view, so this holds only while the default is 60° from bottom to
        // top.
        Assert.Equal(1080, top.Y, 0.1f);
    }

    [Fact]
    public void ScreenPointToRay_GoesThroughThePixel()
    {
        var (game, cam) = Start(new Vector3(2, 1, -4), new Vector3(10, -20, 0));
        using var _ = game;
        var ray = cam.ScreenPointToRay(new Vector2(1500, 200));
        Assert.Equal(1f, ray.Direction.Length(), 0.0001f);
        // The distance 25 is arbitrary: a point anywhere along the ray in front of the camera has
        // to project back to (1500, 200).
        var hit = cam.WorldToScreenPoint(ray.GetPoint(25));
        Assert.Equal(1500, hit.X, 0.05f);
        Assert.Equal(200, hit.Y, 0.05f);
        // The ray starts on the near plane, not at the camera's position.
        Assert.Equal(cam.NearClipPlane, cam.WorldToScreenPoint(ray.Origin).Z, 0.001f);
    }

    [Fact]
    public void ViewProjection_MapsNearAndFarToClipDepth()
    {
        var (game, cam) = Start(new Vector3(0, 3, 0), new Vector3(0, 90, 0));
        using var _ = game;
        // Row-vector order, view first and then projection, which is also what Vector4.Transform
        // expects below.
        Assert.Equal(cam.WorldToCameraMatrix * cam.ProjectionMatrix, cam.ViewProjectionMatrix);
        var forward = cam.Transform.Forward;
        var near = Vector4.Transform(new Vector4(cam.Transform.Position + (forward * cam.NearClipPlane), 1), cam.ViewProjectionMatrix);
        var far = Vector4.Transform(new Vector4(cam.Transform.Position + (forward * cam.FarClipPlane), 1), cam.ViewProjectionMatrix);
        // Clip depth runs from -1 at the near plane to 1 at the far plane, after the division by
        // W.
        Assert.Equal(-1, near.Z / near.W, 0.001f);
        Assert.Equal(1, far.Z / far.W, 0.001f);
    }

    [Fact]
    public void Main_PrefersTheTaggedEnabledCamera_AndFollowsCamerasComingAndGoing()
    {
        using var game = Harness.Start(s =>
        {
            s.Register("Two", scene =>
            {
                // The untagged camera is created first, so the tag and not the order of creation
                // has to decide.
                scene.Create("Overlay").AddComponent<Camera>();
                var main = scene.Create("Main");
                main.Tag = "MainCamera";
                main.AddComponent<Camera>();
            });
            s.Register("None", _ => { });
        }, "Two");
        string? Main() => Camera.Main(game.Runtime)?.Name;

        Assert.Equal("Main", Main());
        var main = Camera.Main(game.Runtime)!;
        main.Enabled = false;
        Assert.Equal("Overlay", Main());
        main.Enabled = true;
        Assert.Equal("Main", Main());
        main.GameObject.SetActive(false);
        Assert.Equal("Overlay", Main());
        main.GameObject.SetActive(true);
        Assert.Equal("Main", Main());

        game.Runtime.Destroy(game.Object("/Main"));
        // A frame is run before looking again, so the test doesn't demand that a destroyed camera
        // vanishes at once.
        game.Frames(1);
        Assert.Equal("Overlay", Main());

        // a scene without cameras has no main camera: the last scene's are gone with it
        game.Load("None");
        Assert.Null(Main());
        game.Load("Two");
        Assert.Equal("Main", Main());
    }
}
