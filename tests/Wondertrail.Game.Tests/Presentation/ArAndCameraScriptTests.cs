/*
 * Checks the augmented-reality scripts and the phone camera script against simulated devices.
 * ArRoom and CameraScreen each build a small scene in code, put the simulated session or cameras
 * in the wanted state and only then load the scene, so the scripts meet that state from their
 * first frame. The tests then move time on by frames or seconds, send touches or keys, and read
 * the result from the scene objects, the toast history, the device settings and the log.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Presentation;

public sealed class ArAndCameraScriptTests
{
    private static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>
    /// Starts a game in the "AR" scene. The optional callback gets the simulated session after the
    /// harness has started but before the scene loads, which lets a test begin with a session that
    /// has already failed.
    /// </summary>
    private static Harness ArRoom(Action<SimulatedArSession>? session = null)
    {
        var game = Harness.Start(catalog => catalog.Register("AR", scene =>
        {
            // The camera stands 1.5 above the floor and looks 45 degrees down, so its line of
            // sight meets height 0 at 1.5 ahead. The placement test relies on that number.
            var cam = scene.Create("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 1.5f, 0);
            cam.Transform.LocalEulerAngles = new Vector3(45, 0, 0);
            cam.AddComponent<Camera>();
            var model = scene.Create("Model");
            model.AddComponent<MeshRenderer>();
            // This child shares its name with the root marker created below. Tests reach the root
            // one by the path "/Marker" and the child through Find on the placed model.
            scene.Create("Marker", model).Transform.LocalPosition = Up;
            model.SetActive(false);
            var marker = scene.Create("Marker");
            marker.SetActive(false);
            var session = scene.Create("Session");
            session.AddComponent<ARSceneController.ARSessionController>();
            var placement = session.AddComponent<ARPlacement>();
            placement.arObjectToSpawn = model;
            placement.placementIndicator = marker;
        }));
        var simulated = (SimulatedArSession)ArSession.Of(game.Runtime);
        session?.Invoke(simulated);
        // Time is stopped on purpose before loading, so that a test can see the scene's scripts
        // start it again.
        game.Runtime.Time.TimeScale = 0;
        game.Load("AR");
        return game;
    }

    /// <summary>
    /// One touch takes two frames: one with the pointer down and one with it up. Without the second
    /// frame, two touches in a row could look like a single long press.
    /// </summary>
    private static void Touch(Harness game)
    {
        game.Runtime.Input.SetPointer(true);
        game.Frames(1);
        game.Runtime.Input.SetPointer(false);
        game.Frames(1);
    }

    [Fact]
    public void Placement_WaitsForASurface_ThenTheFirstTouchPlacesOneModelAndTheMarkerGoes()
    {
        using var game = ArRoom();
        var placement = game.Object("/Session").GetComponent<ARPlacement>()!;
        // ArRoom left the scale at 0, so a 1 here was set while the scene loaded.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        // No surface has been found this early, so the touch must neither place a model nor be
        // remembered for later.
        Touch(game);
        Assert.Null(placement.spawnedObject);
        Assert.False(game.Shown("/Marker"));

        game.Seconds(1f);
        Assert.True(placement.placementPoseIsValid);
        Assert.True(game.Shown("/Marker"));
        // Height 1.5 at 45 degrees down gives 1.5 / tan 45° = 1.5 ahead, compared to one decimal.
        Assert.Equal(1.5f, game.Object("/Marker").Transform.Position.Z, 1);

        Touch(game);
        var model = Assert.IsType<GameObject>(placement.spawnedObject);
        Assert.True(model.ActiveInHierarchy);
        // The placed object has to be a copy: the template stays inactive in the scene while the
        // copy is active.
        Assert.NotSame(game.Object("/Model"), model);
        Assert.Equal(placement.PlacementPose.Position, model.Transform.Position);
        Assert.NotNull(model.GetComponent<MeshRenderer>());
        // The child sits at local (0, 1, 0), so it ends up one unit above the pose. This also
        // shows that children are copied along, and it would fail if the copy were tilted or
        // scaled in height.
        Assert.Equal(placement.PlacementPose.Position + Up, model.Find("Marker")!.Transform.Position);
        Assert.False(game.Shown("/Marker"));

        Touch(game);
        game.Frames(30);
        Assert.Same(model, placement.spawnedObject);
        // The count of two is the inactive template plus the one copy, which keeps the template's
        // name. A second placement would make it three.
        Assert.Equal(2, game.Runtime.Scene.Roots.Count(r => r.Name == "Model"));
        Assert.False(game.Shown("/Marker"));
    }

    [Theory]
    [InlineData(ArSessionStatus.ErrorPermissionNotGranted, "Face or object tracking required for AR features, parental supervisionrecommended, be aware of surroundings,tap to accept.")]
    [InlineData(ArSessionStatus.ErrorCameraNotAvailable, "The AR service encountered a problem connecting.  Please start the app again.")]
    [InlineData(ArSessionStatus.ErrorFatal, "The AR service encountered a problem connecting.  Please start the app again.")]
    public void SessionError_ShowsItsToastOnce_ThenQuitsHalfASecondLater(ArSessionStatus status, string message)
    {
        using var game = ArRoom(s => s.Status = status);
        var window = (ToastOverlay)DeviceApp.Of(game.Runtime).CurrentWindow!;
        Assert.Equal(60, DeviceApp.Of(game.Runtime).TargetFrameRate);

        // Two frames are enough for a toast repeated per frame to appear twice in the history. The
        // quit must still be pending here, as the message needs time to be read.
        game.Frames(2);
        Assert.Equal([message], window.History);
        Assert.False(game.Runtime.QuitRequested);
        Assert.Equal(SleepTimeout.SystemSetting, DeviceApp.Of(game.Runtime).SleepTimeout);

        game.Seconds(0.5f);
        Assert.True(game.Runtime.QuitRequested);
        Assert.Single(window.History);
    }

    [Fact]
    public void TrackingSession_KeepsTheScreenAwake_AndTheBackKeyDoesNotQuitUnasked()
    {
        using var game = ArRoom();
        var app = DeviceApp.Of(game.Runtime);
        Assert.Equal(SleepTimeout.SystemSetting, app.SleepTimeout);
        // The simulated session is not yet tracking right after loading, hence the system setting
        // above; after 1.1 seconds it is, and the screen is kept on.
        game.Seconds(1.1f);
        Assert.Equal(SleepTimeout.NeverSleep, app.SleepTimeout);
        Assert.False(game.Runtime.QuitRequested);

        game.Runtime.Input.Press(Platform.Input.Key.Escape);
        game.Frames(1);
        Assert.False(game.Runtime.QuitRequested);
        Assert.Empty(((ToastOverlay)app.CurrentWindow!).History);
    }

    /// <summary>
    /// Builds a screen with a feed picture and a PhoneCamera tied to it. The cameras are installed
    /// before the scene loads because the script picks its camera during loading: the tests read
    /// the outcome without running a frame first.
    /// </summary>
    private static Harness CameraScreen(TestPatternCameras cameras)
    {
        var game = Harness.Start(catalog => catalog.Register("Face", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().Stretch();
            var feed = scene.Create("Feed", canvas);
            feed.AddComponent<RectTransform>().Stretch();
            feed.AddComponent<RawImage>().Texture = "meadow";
            var fit = feed.AddComponent<AspectRatioFitter>();
            var phone = scene.Create("Phone").AddComponent<PhoneCamera>();
            phone.background = feed.GetComponent<RawImage>()!;
            phone.fit = fit;
        }));
        DeviceCameras.Install(game.Runtime, cameras);
        game.Load("Face");
        return game;
    }

    [Fact]
    public void PhoneCamera_UsesTheLastFrontCamera_TurnedAndFlippedAsTheFeedSays()
    {
        var cameras = new TestPatternCameras(new CameraDevice("front A", true), new CameraDevice("back", false), new CameraDevice("front B", true))
        {
            FeedSize = (640, 480),
            Mirrored = true,
            RotationAngle = 90,
        };
        using var game = CameraScreen(cameras);
        var phone = game.Object("/Phone").GetComponent<PhoneCamera>()!;
        var feed = game.Object("/Canvas/Feed");

        Assert.True(phone.camAvailable);
        // Two cameras face front, with a back camera between them, so "front B" shows that the
        // last front one wins and not the first or the last in the list.
        Assert.Equal("front B", phone.frontCam!.Device.Name);
        Assert.True(phone.frontCam.IsPlaying);
        Assert.Same(phone.frontCam.Image, feed.GetComponent<RawImage>()!.Image);
        Assert.Equal(640f / 480f, feed.GetComponent<AspectRatioFitter>()!.AspectRatio, 5);
        // A mirrored feed is flipped through a height scale of -1, while its rotation angle of 90
        // goes to the Z axis.
        Assert.Equal(new Vector3(1, -1, 1), feed.Transform.LocalScale);
        Assert.Equal(90f, feed.Transform.LocalEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(false, "No Camera Detected")]
    [InlineData(true, "Unable to find front camera")]
    public void PhoneCamera_WithoutAFrontCamera_LogsAndKeepsTheDefaultPicture(bool backCamera, string line)
    {
        var cameras = backCamera ? new TestPatternCameras(new CameraDevice("back", false)) : new TestPatternCameras([]);
        using var game = CameraScreen(cameras);
        var phone = game.Object("/Phone").GetComponent<PhoneCamera>()!;

        Assert.True(game.Log.Contains(line));
        Assert.False(phone.camAvailable);
        Assert.Null(game.Object("/Canvas/Feed").GetComponent<RawImage>()!.Image);
        Assert.Equal("meadow", game.Object("/Canvas/Feed").GetComponent<RawImage>()!.Texture);
        // Running frames after the failed start shows that the per-frame turning and flipping
        // leaves the feed alone when there is no camera.
        game.Frames(2);
        Assert.Equal(Vector3.One, game.Object("/Canvas/Feed").Transform.LocalScale);
    }
}
