/*
 * Writes a scene as YAML to a temporary folder, loads it through YamlSceneSource, and checks that
 * the values arrive in the mesh, light, camera and render settings components.
 */
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.Drawing;

public sealed class RenderingSceneDataTests
{
    [Fact]
    public void SceneFile_SetsCameraLightLookAndMeshSurface()
    {
        var dir = Harness.NewTempFolder();
        // The file's name without its extension is the scene name that Harness.Start is given
        // below.
        File.WriteAllText(Path.Combine(dir, "Look.yaml"), """
            objects:
              - name: Ball
                position: [0, 1, 0]
                components:
                  - MeshRenderer: { Mesh: Sphere, Color: "#ff8800", Emission: "#202020", CastShadows: true }
              - name: Sun
                rotation: [50, 30, 0]
                components:
                  - Light: { Color: "#fff0e0", Intensity: 0.9 }
              - name: Main Camera
                tag: MainCamera
                position: [0, 2, -5]
                components:
                  - Camera: { FieldOfView: 50, ClearFlags: SolidColor, BackgroundColor: "#102030" }
                  - RenderSettings: { SkyTopColor: "#3366cc", Fog: false }
            """);
        using var game = Harness.Start(s => s.AddSource(new YamlSceneSource(dir)), "Look");

        var ball = game.Runtime.Find("Ball")!.GetComponent<MeshRenderer>()!;
        Assert.Equal((PrimitiveKind.Sphere, true), (ball.Mesh, ball.CastShadows));
        // Color and Emission are written on the MeshRenderer in the file, but they end up on its
        // Material.
        Assert.Equal(Color.Parse("#ff8800"), ball.Material.Color);
        Assert.Equal(Color.Parse("#202020"), ball.Material.Emission);
        // The Light entry names no kind of light, and Light.Sun still has to find it.
        Assert.Equal(0.9f, Light.Sun(game.Runtime)!.Intensity);
        // Found through the tag in the file, so this also covers the tag key.
        var cam = Camera.Main(game.Runtime)!;
        Assert.Equal((50f, CameraClear.SolidColor), (cam.FieldOfView, cam.ClearFlags));
        // The settings sit on the camera's object; For finds them through the runtime, wherever
        // they are attached.
        Assert.False(RenderSettings.For(game.Runtime).Fog);
        Assert.Equal(Color.Parse("#3366cc"), RenderSettings.For(game.Runtime).SkyTopColor);
    }
}
