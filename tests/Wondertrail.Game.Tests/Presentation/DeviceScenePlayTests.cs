/*
 * Plays the game's own face and placement scenes with simulated devices, through clicks as a
 * player would make them. Unlike tests that build their scene in code, these load scenes by name,
 * so GameSetup.RegisterScripts has to run in the configure step before any load. The object paths
 * used here therefore have to match the scenes' content.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Presentation;

public sealed class DeviceScenePlayTests
{
    [Theory]
    [InlineData("UniFace2", "Make a unicorn face! Your camera shows you with your unicorn.")]
    [InlineData("FirebirdFace", "Make a firebird face! Your camera shows you with your firebird.")]
    [InlineData("DragonFace", "Make a dragon face! Your camera shows you with your dragon.")]
    public void FaceScene_ShowsTheCamera_AndReadsItsTitleAloud(string scene, string title)
    {
        // Scene0 is registered as an empty scene just to give the Back button somewhere to go.
        using var game = Harness.Start(catalog => catalog.Register("Scene0", _ => { }), configure: GameSetup.RegisterScripts);
        game.Load(scene).Frames(1);

        var phone = game.Object("/Session").GetComponent<PhoneCamera>()!;
        Assert.True(phone.camAvailable);
        Assert.False(game.Shown("/Canvas/NoCamera"));
        Assert.Same(phone.frontCam!.Image, game.Object("/Canvas/Feed").GetComponent<RawImage>()!.Image);

        // The speaker icon switches reading on and the click on the title is what gets spoken. The
        // list must hold the title alone, so the icon's own click may say nothing.
        UiPointer.Click(game.Object("/Canvas/ReadAloud/SpeakerIcon"), () => game.Frames(1));
        UiPointer.Click(game.Object("/Canvas/Title"), () => game.Frames(1));
        Assert.Equal([title], ((SimulatedTextToSpeech)TextToSpeech.Of(game.Runtime)).Spoken);

        // The icon is clicked again before Back, so leaving for Scene0 is checked after reading
        // aloud has been toggled a second time.
        UiPointer.Click(game.Object("/Canvas/ReadAloud/SpeakerIcon"), () => game.Frames(1));
        UiPointer.Click(game.Object("/Canvas/Back"), () => game.Frames(1));
        Assert.Equal("Scene0", game.Runtime.ActiveSceneName);
    }

    [Theory]
    [InlineData("UniFace2")]
    [InlineData("FirebirdFace")]
    [InlineData("DragonFace")]
    public void FaceScene_WithoutACamera_KeepsThePetInView_AndSaysSo(string scene)
    {
        using var game = Harness.Start(
            configure: runtime =>
            {
                GameSetup.RegisterScripts(runtime);
                // An empty camera list has to be in place before the scene loads, since the script
                // looks for its camera then.
                DeviceCameras.Install(runtime, new TestPatternCameras(Array.Empty<CameraDevice>()));
            });
        game.Load(scene).Frames(1);

        var feed = game.Object("/Canvas/Feed").GetComponent<RawImage>()!;
        Assert.False(game.Object("/Session").GetComponent<PhoneCamera>()!.camAvailable);
        Assert.Contains(game.Log.Entries, e => e.Message == "No Camera Detected");
        Assert.Null(feed.Image);
        // With no picture to show, the feed itself is switched off, which keeps it from covering
        // the pet.
        Assert.False(feed.Enabled);
        Assert.True(game.Shown("/Canvas/NoCamera"));
    }

    [Fact]
    public void PlacementScene_PlacesTheUnicornWhereTheMarkerWas()
    {
        using var game = Harness.Start(configure: GameSetup.RegisterScripts);
        game.Load("ARPlacement");
        game.Until("the floor is found", () => game.Shown("/Marker"));
        // The position is taken before the click, because placing the model hides the marker. It
        // is also the expected spot: the model goes to the marker, not to a place worked out from
        // the clicked point.
        var marker = game.Object("/Marker").Transform.Position;

        UiPointer.Click(game.Runtime, new Vector2(800, 500), () => game.Frames(1));

        var placed = game.Object("/Session").GetComponent<ARPlacement>()!.spawnedObject;
        Assert.NotNull(placed);
        Assert.Equal("Unicorn", placed.Name);
        Assert.Equal(marker, placed.Transform.Position);
        Assert.False(game.Shown("/Marker"));
    }
}
