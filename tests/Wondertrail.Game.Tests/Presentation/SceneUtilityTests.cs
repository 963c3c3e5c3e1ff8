/*
 * Checks small scene scripts: a collider fitter, a gem shown by the wallet, a light that changes
 * colour, a camera that follows a ball and a script that hides an object. Each test passes a
 * builder to Scene, which loads it as the scene of a new harness, then reads the components'
 * state, in some tests after changing a preference or position and running frames.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Physics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Presentation;

public sealed class SceneUtilityTests
{
    private static Harness Scene(Action<Scene> build)
    {
        var game = Harness.Start(catalog => catalog.Register("U", build));
        game.Load("U");
        return game;
    }

    /// <summary>
    /// The turn of 30 degrees is there so that a fit which forgets to restore the rotation is
    /// noticed.
    /// </summary>
    private static GameObject Fitter(Scene scene)
    {
        var fitter = scene.Create("Fitter");
        fitter.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        fitter.AddComponent<BoxCollider>();
        fitter.AddComponent<CapsuleCollider>();
        return fitter;
    }

    [Fact]
    public void AutoBoxCollider_FitsTheBoxAndCapsuleToTheModel_AndRestoresTheRotation()
    {
        using var game = Scene(scene =>
        {
            var fitter = Fitter(scene);
            var model = scene.Create("Model", fitter);
            model.Transform.LocalPosition = new Vector3(1, 1, 0);
            model.Transform.LocalScale = new Vector3(4, 2, 8);
            model.AddComponent<MeshRenderer>();
            // The model is set after the component is added, so the fitting has to wait until the
            // scene has been built.
            fitter.AddComponent<AutoBoxCollider>().model = model;
        });
        var fitter = game.Object("/Fitter");
        var box = fitter.GetComponent<BoxCollider>()!;
        var capsule = fitter.GetComponent<CapsuleCollider>()!;

        AssertNear(new Vector3(1, 0.5f, 0), box.Center);
        // Half the model's scale on each axis: (4, 2, 8) gives (2, 1, 4).
        AssertNear(new Vector3(2, 1, 4), box.Size);
        Assert.True(box.IsTrigger);
        Assert.False(capsule.IsTrigger);
        // The capsule lies along axis 2, z. Its height of 4 is the box's length there, and its
        // radius of 1 is half the box's width of 2.
        Assert.Equal((2, 4f, 1f), (capsule.Direction, capsule.Height, capsule.Radius));
        AssertNear(new Vector3(1, 1, 0), capsule.Center);
        AssertNear(new Vector3(0, 30, 0), fitter.Transform.LocalEulerAngles);
    }

    /// <summary>
    /// Three ways to fail: no model, a model object with no renderer, and a renderer with no
    /// vertices. Each logs its own error and still leaves usable colliders.
    /// </summary>
    [Theory]
    [InlineData(false, false, "CalculateBoundingBox: object is null")]
    [InlineData(true, false, "CalculateBoundingBox: no mesh found on the given object")]
    [InlineData(true, true, "CalculateBoundingBox: mesh doesn't have vertices")]
    public void AutoBoxCollider_WithNothingToMeasure_LogsAndFitsAUnitBox(bool hasModel, bool emptyModel, string error)
    {
        using var game = Scene(scene =>
        {
            var fitter = Fitter(scene);
            var fit = fitter.AddComponent<AutoBoxCollider>();
            if (hasModel)
            {
                var model = scene.Create("Model", fitter);
                if (emptyModel)
                {
                    model.AddComponent<Platform.Models.ModelRenderer>();
                }

                fit.model = model;
            }
        });
        var box = game.Object("/Fitter").GetComponent<BoxCollider>()!;

        Assert.Contains(game.Log.Entries, e => e.Level == Platform.Logging.LogLevel.Error && e.Message == error);
        AssertNear(Vector3.Zero, box.Center);
        // A unit size is halved like a measured one, giving 0.5, and the capsule's radius is half
        // of that, 0.25.
        AssertNear(new Vector3(0.5f), box.Size);
        Assert.Equal(0.25f, game.Object("/Fitter").GetComponent<CapsuleCollider>()!.Radius, 5);
    }

    /// <summary>
    /// The test is for not zero rather than above zero, so a debt of -3 shows the gem too.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    [InlineData(-3, true)]
    public void OpalManager_ShowsTheGemExactlyWhileTheWalletIsNotZero(int credits, bool shown)
    {
        using var game = Scene(scene =>
        {
            var opal = scene.Create("Opal");
            scene.Create("Manager").AddComponent<OpalManager>().Opal = opal;
        });
        // Changed after loading, so the manager must read the wallet again in a later frame.
        game.Runtime.Prefs.SetInt(PrefKeys.Credits, credits);
        game.Frames(1);
        Assert.Equal(shown, game.Shown("/Opal"));
    }

    [Fact]
    public void ColorRandomizer_BlendsHalfWayAtHalfTheDuration_AndChainsToTheNextColour()
    {
        using var game = Scene(scene =>
        {
            var light = scene.Create("Lamp");
            light.AddComponent<Light>();
            light.AddComponent<ColorRandomizer>().duration = 4;
        });
        var fx = game.Object("/Lamp").GetComponent<ColorRandomizer>()!;
        var light = game.Object("/Lamp").GetComponent<Light>()!;
        // Copied before time moves on, because the script overwrites these fields when it goes on
        // to the next colour.
        var (start, end, began) = (fx.startColor, fx.endColor, fx.startTime);
        Assert.NotEqual(start, end);

        // The small margin absorbs rounding in the summed frame times, which could otherwise add a
        // frame past the halfway point.
        while (game.Runtime.Time.Time - began < 2.0 - 1e-4)
        {
            game.Frames(1);
        }

        var mean = (start + end) / 2;
        Assert.Equal(mean.X, light.Color.R, 3);
        Assert.Equal(mean.Y, light.Color.G, 3);
        Assert.Equal(mean.Z, light.Color.B, 3);
        Assert.Equal(1f, light.Color.A);

        // The old end colour becoming the start colour marks the handover. The 4.1 second limit
        // makes the test fail instead of looping forever if that doesn't happen.
        while (fx.startColor != end)
        {
            Assert.True(game.Runtime.Time.Time - began < 4.1, "the change did not end at its duration");
            game.Frames(1);
        }

        // At the handover the start time is back at 0 and a new end colour has been picked.
        Assert.Equal(0f, fx.startTime);
        Assert.NotEqual(end, fx.endColor);
    }

    [Fact]
    public void BallCamera_FollowsAtItsOffset_AndHiderHidesItsFirstObject()
    {
        using var game = Scene(scene =>
        {
            var ball = scene.Create("Ball");
            var cam = scene.Create("Cam").AddComponent<PlayerBallTracker>();
            cam.target = ball;
            (cam.xOffset, cam.yOffset, cam.zOffset) = (0, 3, -6);
            var one = scene.Create("One");
            var two = scene.Create("Two");
            var h = scene.Create("Hider").AddComponent<hider>();
            (h.one, h.two) = (one, two);
        });
        game.Object("/Ball").Transform.Position = new Vector3(2, 0, 5);
        game.Frames(1);

        // Ball position plus offset: (2, 0, 5) + (0, 3, -6).
        Assert.Equal(new Vector3(2, 3, -1), game.Object("/Cam").Transform.Position);
        Assert.False(game.Shown("/One"));
        Assert.True(game.Shown("/Two"));
    }

    /// <summary>
    /// Compares by distance, since the rotations and scaling leave rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
