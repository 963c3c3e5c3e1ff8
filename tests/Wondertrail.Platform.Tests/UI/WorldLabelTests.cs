/*
 * Checks that a WorldLabel puts its UI element where the camera projects a 3D target, and moves it
 * far off screen once the target is behind the camera.
 */
using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.UI;

namespace Wondertrail.Platform.Tests.UI;

public class WorldLabelTests
{
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(2f, 1f, 10f)]
    [InlineData(-3f, -1f, 6f)]
    public void WorldLabel_SitsWhereItsTargetAppears_AndLeavesSightBehindTheCamera(float x, float y, float z)
    {
        // Filled in by the build callback, which runs during Start.
        RectTransform? label = null;
        Wondertrail.Platform.Scenes.GameObject? sign = null;
        using var game = UiFixture.Start(scene =>
        {
            var cam = scene.Create("Main Camera");
            cam.Tag = "MainCamera";
            var camera = cam.AddComponent<Camera>();
            (camera.PixelWidth, camera.PixelHeight) = ReferenceScreen.Pixels;
            sign = scene.Create("Sign");
            // The sign sits half a unit low and the label's Offset adds it back: for y = 1 the
            // sign is at 0.5 and the label aims at 1.
            sign.Transform.LocalPosition = new Vector3(x, y - 0.5f, z);
            var canvas = UiFixture.Canvas(scene);
            var go = UiFixture.Element(canvas, "Label", 0, 0, 100, 40);
            label = go.GetComponent<RectTransform>();
            label!.Pivot = new Vector2(0.5f, 0.5f);
            go.AddComponent<WorldLabel>().Target = sign;
            go.GetComponent<WorldLabel>()!.Offset = new Vector3(0, 0.5f, 0);
        });
        game.Frames(1);

        var centre = label!.ScreenRect.Center;
        var expected = Camera.Main(game.Runtime)!.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.InRange(centre.X, expected.X - 1, expected.X + 1);
        // Projected Y grows upwards but ScreenRect's grows downwards, so it is flipped: on a
        // screen 1000 high, 700 becomes 300.
        Assert.InRange(centre.Y, ReferenceScreen.Height - expected.Y - 1, ReferenceScreen.Height - expected.Y + 1);

        // Negating z takes the sign from in front of the camera to behind it, such as 10 to -10.
        sign!.Transform.LocalPosition = new Vector3(x, y, -z);
        game.Frames(1);
        Assert.True(label.ScreenRect.Center.X < -1000, "a sign behind the camera is not labelled on screen");
    }
}
