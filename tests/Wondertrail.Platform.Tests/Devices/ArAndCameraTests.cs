/*
 * Checks the simulated AR floor, the toast overlay, camera discovery and the test pattern feed
 * without real devices. WithCamera builds a one-camera scene whose pitch decides where screen rays
 * go, and the tests then advance game time through the harness before they look at the service.
 * Camera discovery is pointed at temporary folders that stand for the system's device listing or
 * the program search path. The test pattern is rendered directly at chosen times and needs no
 * game.
 */
using System.Numerics;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Devices;

public sealed class ArAndCameraTests
{
    /// <summary>
    /// The camera stands 1.5 above the floor, so a positive pitch looks down and a ray pitched down
    /// by 45 degrees lands 1.5 ahead. The caller disposes the harness.
    /// </summary>
    private static Harness WithCamera(float pitchDegrees)
    {
        return Harness.Start(
            catalog => catalog.Register("Room", scene =>
            {
                var cam = scene.Create("Main Camera");
                cam.Tag = "MainCamera";
                cam.Transform.Position = new Vector3(0, 1.5f, 0);
                cam.Transform.LocalEulerAngles = new Vector3(pitchDegrees, 0, 0);
                cam.AddComponent<Camera>();
            }),
            startScene: "Room");
    }

    [Fact]
    public void SimulatedFloor_IsHitOnceDetected_WhereTheCentreRayMeetsIt()
    {
        using var game = WithCamera(45f);
        var session = (SimulatedArSession)ArSession.Of(game.Runtime);
        var hits = new List<ArRaycastHit>();
        var centre = new Vector2(640, 360);

        // No time has passed yet, so the floor is not detected and the same ray that hits later
        // finds nothing.
        Assert.False(session.Raycast(centre, hits));
        Assert.Equal(ArSessionStatus.Initializing, session.Status);

        game.Seconds(1.1f);
        Assert.Equal(ArSessionStatus.Tracking, session.Status);
        Assert.True(session.Raycast(centre, hits));
        var hit = Assert.Single(hits);
        Assert.Equal(0f, hit.Pose.Position.Y, 3);
        // With a 45 degree pitch, distance ahead equals height: 1.5 / tan(45°) = 1.5. The last
        // argument is the number of decimals compared, looser here than for the height.
        Assert.Equal(1.5f, hit.Pose.Position.Z, 1);
        Assert.Equal(TrackableType.PlaneWithinBounds, hit.HitType);

        // only the detected square counts as bounded; further out it is the extended plane
        session.PlaneHalfSize = 1f;
        Assert.False(session.Raycast(centre, hits, TrackableType.PlaneWithinBounds));
        Assert.True(session.Raycast(centre, hits, TrackableType.AllPlanes));
        Assert.Equal(TrackableType.PlaneWithinInfinity, hits[0].HitType);
    }

    [Fact]
    public void SimulatedFloor_IsNotHitByARayGoingUp_NorInAFailedSession()
    {
        using var game = WithCamera(-20f);
        var session = (SimulatedArSession)ArSession.Of(game.Runtime);
        // With no detection delay, a single frame is enough to start tracking, so the miss below
        // is due to the ray and not to a floor still undetected.
        session.DetectionSeconds = 0;
        game.Frames(1);
        var hits = new List<ArRaycastHit>();
        Assert.False(session.Raycast(new Vector2(640, 360), hits));
        // Screen y = 0 is the bottom edge. The ray there leaves the camera far enough below its
        // centre line to outweigh the 20 degrees of upward pitch.
        Assert.True(session.Raycast(new Vector2(640, 0), hits), "the bottom edge still looks down");

        // The same point hit a moment ago, so the miss comes from the status alone. The list must
        // also be emptied, or the caller would read the earlier hit as current.
        session.Status = ArSessionStatus.ErrorCameraNotAvailable;
        Assert.False(session.Raycast(new Vector2(640, 0), hits));
        Assert.Empty(hits);
    }

    [Fact]
    public void Toast_ShowsOverEveryScene_AndGoesAwayAfterItsTime()
    {
        using var game = WithCamera(0);
        var app = DeviceApp.Of(game.Runtime);
        var window = Assert.IsType<ToastOverlay>(app.CurrentWindow);
        // Game time stands still from here on, so the toast can expire only if it counts unscaled
        // time.
        game.Runtime.Time.TimeScale = 0;

        window.ShowToast("Hello there", ToastLength.Short);
        game.Frames(1);
        Assert.Equal("Hello there", game.Object("/Toast/Panel/Message").GetComponent<Wondertrail.Platform.UI.Text>()!.Value);
        game.Seconds(ToastOverlay.ShortSeconds - 0.2f);
        Assert.Equal("Hello there", window.Current);
        // ShortSeconds - 0.2 + 0.3 passes the limit by about 0.1 seconds, which ends the toast.
        game.Seconds(0.3f);
        Assert.Null(window.Current);
        // The toast lives among the persistent roots, not in the scene. A destroyed root may still
        // be listed, so those are left out of the check.
        Assert.DoesNotContain(game.Runtime.Persistent.Roots, r => r.Name == "Toast" && !r.IsDestroyed);
    }

    [Fact]
    public void V4l2Cameras_ListCaptureNodesOnly_AndTakeDesktopCamerasAsFacingTheUser()
    {
        var sys = Harness.NewTempFolder();
        // Mimics one device directory, with the trailing newline that the reader has to strip from
        // both values.
        void Node(string node, string name, string index)
        {
            var dir = Directory.CreateDirectory(Path.Combine(sys, node)).FullName;
            File.WriteAllText(Path.Combine(dir, "name"), name + "\n");
            File.WriteAllText(Path.Combine(dir, "index"), index + "\n");
        }

        Node("video0", "Integrated Camera: Integrated C", "0");
        // Same name as video0 but index 1: this second node of one camera must not appear in the
        // list.
        Node("video1", "Integrated Camera: Integrated C", "1");
        Node("video2", "USB Rear Camera", "0");

        var cams = new V4l2Cameras("/usr/bin/ffmpeg", new Log(), sys);

        // The flag says whether the camera faces the user. It is true for the integrated camera
        // and false for the one with "Rear" in its name.
        Assert.Equal(
            [new CameraDevice("Integrated Camera: Integrated C", true), new CameraDevice("USB Rear Camera", false)],
            cams.Devices);
        var args = V4l2Cameras.Arguments("/dev/video0", 640, 480);
        Assert.Equal(["-f", "v4l2", "-i", "/dev/video0"], args.Skip(3).Take(4));
        Assert.Equal("pipe:1", args[^1]);
    }

    [Fact]
    public void SystemCameras_WithoutFfmpeg_WarnOnce_AndListNoCamera()
    {
        using var game = WithCamera(0);
        // The empty folder is where ffmpeg is looked for, so the result does not depend on what
        // the machine has installed.
        var cams = DeviceCameras.InstallSystem(game.Runtime, Harness.NewTempFolder());
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("ffmpeg", StringComparison.Ordinal));
        Assert.Empty(cams.Devices);
    }

    [Fact]
    public void TestPattern_DrawsBarsWithAMovingBand()
    {
        var feed = new TestPatternFeed(new CameraDevice("c", true), 70, 48);
        feed.Render(0f);
        // Cloned so that the comparison still holds if the next Render draws into the same array.
        var first = (byte[])feed.LatestFrame!.Clone();
        feed.Render(1f);
        Assert.Equal(2, feed.FrameNumber);
        Assert.NotEqual(first, feed.LatestFrame);

        // the first bar is light grey, the last one blue
        var row = 30 * 70 * 4;
        Assert.Equal(new byte[] { 235, 235, 235, 255 }, feed.LatestFrame![row..(row + 4)]);
        Assert.Equal(new byte[] { 16, 16, 235, 255 }, feed.LatestFrame![(row + (69 * 4))..(row + (70 * 4))]);
    }
}
