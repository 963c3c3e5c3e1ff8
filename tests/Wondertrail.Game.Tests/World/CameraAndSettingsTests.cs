/*
 * Checks a camera that follows the chosen pet, a settings panel and a compass, each in a small
 * scene built for the test. The camera tests share Follow, which stores the chosen pet, places the
 * three pets and loads the scene; they then compare the camera's position and direction with the
 * pet's heading. The other two tests build their own scenes and read component values, stored
 * preferences and angles after loading.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.World;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.World;

public class CameraAndSettingsTests
{
    /// <summary>
    /// Puts all three pets at the same spot with the same heading, so the camera's place does not
    /// reveal which pet it follows; visibility has to be checked for that.
    /// </summary>
    private static Harness Follow(string pet, Vector3 offset, float yaw)
    {
        var game = Harness.Start(
            c => c.Register("C", s =>
            {
                foreach (var name in new[] { "Unicorn", "Dragon", "Firebird" })
                {
                    var p = s.Create(name);
                    p.Transform.Position = new Vector3(10, 1, 20);
                    p.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), yaw * MathF.PI / 180f);
                }

                var cam = s.Create("Camera").AddComponent<PetTrackerCam>();
                cam.unicorn = s.FindPath("/Unicorn");
                cam.dragon = s.FindPath("/Dragon");
                cam.firebird = s.FindPath("/Firebird");
                (cam.xOffset, cam.yOffset, cam.zOffset) = (offset.X, offset.Y, offset.Z);
                cam.xRot = 20;
            }),
            configure: r => r.Prefs.SetString("selectedPet", pet));
        return game.Load("C");
    }

    /// <summary>Starting offset and pet heading against where the camera sits relative to the pet.</summary>
    [Theory]
    [InlineData(0f, 3f, -5f, 0f, 0f, 3f, -5f)]
    [InlineData(0f, 3f, -5f, 90f, -5f, 3f, 0f)]
    [InlineData(0f, 3f, -5f, 180f, 0f, 3f, 5f)]
    [InlineData(3f, 2f, 4f, 0f, 0f, 2f, -5f)]
    [InlineData(3f, 2f, 4f, 270f, 5f, 2f, 0f)]
    public void Camera_SitsStraightBehindTheHeading(float ox, float oy, float oz, float yaw, float wx, float wy, float wz)
    {
        // The sideways and depth offsets only set a distance: (3, 2, 4) gives a level distance of
        // 5, the root of 9 + 16, and keeps the height of 2. At yaw 0 the camera is therefore
        // expected at (0, 2, -5), and at yaw 270, where the heading is -X, at (5, 2, 0).
        using var game = Follow("Dragon", new Vector3(ox, oy, oz), yaw);
        var cam = game.Object("/Camera").Transform;
        var rel = cam.Position - new Vector3(10, 1, 20);
        Assert.Equal(wx, rel.X, 3);
        Assert.Equal(wy, rel.Y, 3);
        Assert.Equal(wz, rel.Z, 3);

        // looking along the heading, pitched down
        var heading = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
        var f = cam.Forward;
        // Forward has length 1, so a level share of cos 20 (about 0.94) along the heading and a
        // height of -sin 20 (about -0.34) leave no room for a sideways part. The two checks
        // together fix the whole direction.
        Assert.Equal(MathF.Cos(20 * MathF.PI / 180f), Vector3.Dot(f, heading), 3);
        Assert.Equal(-MathF.Sin(20 * MathF.PI / 180f), f.Y, 3);
    }

    [Fact]
    public void CalmCamera_SwingsRoundAfterATurnOverAboutASecond_WhereTheNormalOneTurnsAtOnce()
    {
        // Starts a new game for each call, so no camera movement carries over between cases. The
        // preference is written after loading, and two frames run before the pet turns.
        float BehindAfter(bool calm, int frames)
        {
            using var game = Follow("Dragon", new Vector3(0, 3, -5), 0);
            game.Runtime.Prefs.SetInt(Scripts.State.PrefKeys.CalmCamera, calm ? 1 : 0);
            game.Frames(2);
            game.Object("/Dragon").Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI / 2f);
            game.Frames(frames);

            // 1 when the camera sits straight behind the new heading (at -X), 0 when still behind the old one (at -Z)
            var rel = game.Object("/Camera").Transform.Position - new Vector3(10, 1, 20);
            // The level distance is 5, so an offset of (-5, 3, 0) gives 1 and (0, 3, -5) gives 0.
            return -rel.X / 5f;
        }

        Assert.Equal(1f, BehindAfter(calm: false, frames: 1), 3);
        // The lower bound shows that the calm camera has begun to move after six frames, the upper
        // one that it has not jumped.
        Assert.InRange(BehindAfter(calm: true, frames: 6), 0.05f, 0.5f);
        Assert.Equal(1f, BehindAfter(calm: true, frames: 150), 2);
    }

    [Theory]
    [InlineData("Dragon", "/Dragon")]
    [InlineData("Firebird", "/Firebird")]
    [InlineData("", null)]
    public void Camera_ShowsAndFollowsOnlyTheChosenPet(string chosen, string? shown)
    {
        // An empty choice comes with a null path, which equals none of the three names, so all
        // pets must be hidden.
        using var game = Follow(chosen, new Vector3(0, 3, -5), 0);
        foreach (var p in new[] { "/Unicorn", "/Dragon", "/Firebird" })
        {
            Assert.Equal(p == shown, game.Object(p).ActiveSelf);
        }

        Assert.Contains(game.Log.Entries, e => e.Message == "Pet: " + chosen);
    }

    [Fact]
    public void Settings_ShowStoredValues_AndStoreMoves()
    {
        // The effects volume is left unset on purpose of the check below, which expects its slider
        // to start at 0.
        using var game = Harness.Start(
            c => c.Register("S", s =>
            {
                var panel = s.Create("Panel").AddComponent<ControlsScript>();
                panel.sensitivitySlider = s.Create("Sensitivity").AddComponent<Scrollbar>();
                panel.musicSlider = s.Create("Music").AddComponent<Scrollbar>();
                panel.soundFXSlider = s.Create("Effects").AddComponent<Scrollbar>();
            }),
            configure: r =>
            {
                r.Prefs.SetFloat("rotationSensitivity", 0.75f);
                r.Prefs.SetFloat("musicVolume", 0.4f);
            }).Load("S");
        var panel = game.Object("/Panel").GetComponent<ControlsScript>()!;
        // The sensitivity slider runs backwards: a stored 0.75 shows as 0.25, and moving it to 0.8
        // stores 0.2. Music and effects are stored as shown.
        Assert.Equal(0.25f, panel.sensitivitySlider!.Value, 4);
        Assert.Equal(0.4f, panel.musicSlider!.Value, 4);
        Assert.Equal(0f, panel.soundFXSlider!.Value);

        panel.sensitivitySlider.Value = 0.8f;
        // The change handler is called by hand after the value is set, so the test does not depend
        // on how the slider is wired to it.
        panel.sensitivityChanged();
        panel.soundFXSlider.Value = 0.3f;
        panel.soundFXChanged();
        Assert.Equal(0.2f, game.Runtime.Prefs.GetFloat("rotationSensitivity"), 4);
        Assert.Equal(0.3f, game.Runtime.Prefs.GetFloat("soundFXVolume"), 4);
    }

    [Fact]
    public void Compass_TurnsWithThePlayer()
    {
        using var game = Harness.Start(c => c.Register("K", s =>
        {
            var player = s.Create("Player");
            player.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI / 2);
            var compass = s.Create("Needle").AddComponent<Compass>();
            compass.playerTransform = player.Transform;
            // Starts at zero, so the 90 degrees read later can only come from the player's quarter
            // turn.
            compass.dir = new Vector3(0, 0, 0);
        })).Load("K");
        Assert.Equal(90f, game.Object("/Needle").GetComponent<Compass>()!.dir.Z, 2);
        Assert.Equal(90f, game.Object("/Needle").Transform.LocalEulerAngles.Z, 2);
    }
}
