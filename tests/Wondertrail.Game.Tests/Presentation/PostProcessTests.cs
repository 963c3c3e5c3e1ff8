/*
 * Runs the camera's image effect against a recording graphics device and checks a frame's draws by
 * pass, destination and shader inputs. Start builds a scene with a camera, the effect and an
 * optional sun, and returns a Rig; Rig.Render then draws one frame and hands back its draws.
 * Several tests pick draws by index, so they depend on the pass order that the chain test spells
 * out. One test works the toggle in the game's settings scene instead, and the last checks a
 * separate camera script.
 */
using System.Numerics;
using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Game.Tests.Presentation;

public sealed class PostProcessTests
{
    /// <summary>
    /// The pass numbers in the tests index this list. A recorded pass of -1 stands outside it: the
    /// frame drawn without any shader has it too.
    /// </summary>
    private static readonly Shader FivePasses = new("Hidden/PostProcess", ["0", "1", "2", "3", "4"]);

    /// <summary>
    /// Owns the harness and disposes it. Device is the recorder that Graphics draws to, so what
    /// goes through Graphics can be read back from Device.
    /// </summary>
    private sealed record Rig(Harness Game, Camera Camera, PostProcess Effect, RecordingGraphicsDevice Device, Graphics Graphics) : IDisposable
    {
        public void Dispose() => Game.Dispose();

        /// <summary>
        /// Calls the effects directly without advancing the game. The recorder is cleared first, so
        /// the indexes start at this frame, and the result is a copy, so a later Render can't empty
        /// it.
        /// </summary>
        public List<GraphicsDraw> Render(int w, int h)
        {
            Device.ClearDraws();
            Camera.RenderImageEffects(Graphics, new RenderImage(w, h), new RenderImage(w, h));
            return [.. Device.Draws];
        }
    }

    /// <summary>
    /// A null storedChoice leaves the preference unwritten, as at a first start, and the effect
    /// then has to choose for itself. Without a sun the effect's light stays null.
    /// </summary>
    private static Rig Start(bool sun, bool shader = true, bool software = false, int? storedChoice = null)
    {
        var device = new RecordingGraphicsDevice { DrawsOnProcessor = software };
        var game = Harness.Start(
            catalog => catalog.Register("Fx", scene =>
            {
                if (sun)
                {
                    var light = scene.Create("Sun");
                    // The 30 degree pitch tilts the light downwards; the god ray test relies on
                    // that when it expects a negative Y.
                    light.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
                    var l = light.AddComponent<Light>();
                    l.Color = new Color(1f, 0.5f, 0.25f, 1f);
                    l.Intensity = 2f;
                }

                var cam = scene.Create("Main Camera");
                cam.Tag = "MainCamera";
                cam.AddComponent<Camera>();
                var fx = cam.AddComponent<PostProcess>();
                fx.PostProcessShader = shader ? FivePasses : null;
                // The path lookup needs the sun to exist already, so the light is created before
                // the camera.
                fx._sunLight = sun ? scene.FindPath("/Sun")!.GetComponent<Light>() : null;
            }),
            configure: rt =>
            {
                rt.SetService(new Graphics(device, rt.Log, null));
                // Stored before the scene loads, so the effect finds the choice when it starts.
                if (storedChoice is { } choice)
                {
                    rt.Prefs.SetInt(PrefKeys.ScreenEffects, choice);
                }
            });
        game.Load("Fx");
        var camera = game.Object("/Main Camera").GetComponent<Camera>()!;
        return new Rig(game, camera, camera.GetComponent<PostProcess>()!, device, Graphics.Of(game.Runtime));
    }

    /// <summary>
    /// The second size shows the truncation: 1366 / 4 = 341.5 gives 341 and 1366 / 8 = 170.75 gives
    /// 170, where rounding would give 342 and 171.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 960, 540, 480, 270, 240, 135)]
    [InlineData(1366, 768, 683, 384, 341, 192, 170, 96)]
    public void Chain_DrawsItsPassesAtTruncatedSizes_AndReturnsEveryImage(int w, int h, int w2, int h2, int w4, int h4, int w8, int h8)
    {
        using var rig = Start(sun: true);
        var draws = rig.Render(w, h);

        // Down to half, quarter and eighth size, two blurs, a copy, two more blurs, two god ray
        // marches at quarter size, then the composite at full size.
        var expected = new (int Pass, int W, int H)[]
        {
            (2, w2, h2), (1, w4, h4), (1, w8, h8), (3, w8, h8), (3, w8, h8), (-1, w8, h8), (3, w8, h8), (3, w8, h8),
            (4, w4, h4), (4, w4, h4), (0, w, h),
        };
        Assert.Equal(expected, draws.Select(d => (d.Pass, d.Destination.Width, d.Destination.Height)));
        // The first ten draws go to borrowed images; the eleventh goes to the image the caller
        // passed in, so its format is left out.
        Assert.All(draws.Take(10), d => Assert.Equal(RenderImageFormat.RgbaHalf, d.Destination.Format));
        Assert.Equal(0, rig.Graphics.BorrowedCount);
        // The texel size belongs to the image drawn to, not the one read: at 1920 wide it is
        // 1/240, although the source is 480 wide.
        Assert.Equal(1f / w8, ((Vector4)draws[2].Inputs["_OneOverScreenSize"]!).X, 6);
        Assert.True(rig.Camera.DepthTextureRequested);
    }

    [Fact]
    public void GodRays_SecondMarchIsShorter_AndCarriesTheWholeGlowToTheComposite()
    {
        using var rig = Start(sun: true);
        var draws = rig.Render(1920, 1080);
        // Index 7 is the fourth and last blur, 8 and 9 are the two marches, and 10 is the
        // composite.
        var lastBlur = draws[7].Inputs;
        var first = draws[8].Inputs;
        var second = draws[9].Inputs;
        var composite = draws[10].Inputs;

        Assert.Equal((10, 1f, 1f), ((int)first["_GodRaySteps"]!, (float)first["_GodRayLength"]!, (float)first["_GodRayFalloff"]!));
        // Light colour times intensity times 0.1, here (0.2, 0.1, 0.05, 0.2).
        Assert.Equal(new Vector4(1f, 0.5f, 0.25f, 1f) * 2f * 0.1f, (Vector4)first["_GodrayGlow"]!);
        Assert.Equal(0.3f, (float)second["_GodRayLength"]!, 5);
        Assert.Equal(0.1f, (float)second["_GodRayFalloff"]!, 5);
        // The second march adds no glow of its own; it takes the light in through the first
        // march's image, checked on the next line.
        Assert.Equal(Vector4.Zero, (Vector4)second["_GodrayGlow"]!);
        Assert.Same(draws[8].Destination, second["_GodRayTex"]);

        // only the last blur mixes in the first blur's copy and weighs the bloom; only the second march weighs the
        // rays and adds that bloom; the composite reads the picture and the second march's image
        Assert.Equal([(0f, 1f), (0f, 1f), (0f, 1f), (0.4f, 4f * 0.25f)], draws.Where(d => d.Pass == 3).Select(d => ((float)d.Inputs["_BloomMix"]!, (float)d.Inputs["_BloomWeight"]!)));
        Assert.Equal([(0f, 1f, 0f), (0.5f, 1f, 1f)], draws.Where(d => d.Pass == 4).Select(d => ((float)d.Inputs["_GodRayCarry"]!, (float)d.Inputs["_GodRayWeight"]!, (float)d.Inputs["_BloomAdd"]!)));
        // Draw 5 is the copy taken between the two pairs of blurs.
        Assert.Same(draws[5].Destination, lastBlur["_BloomTex2"]);
        Assert.Same(draws[7].Destination, second["_BloomTex"]);
        Assert.Same(draws[9].Destination, composite["_GlowTex"]);

        // the sun shines along its forward axis; the rays come from the point opposite it
        var sunDir = (Vector4)first["_SunDir"]!;
        // A W of 0 marks a direction rather than a point.
        Assert.True(sunDir.Y < 0 && sunDir.W == 0);
        // Going 10000 units against the light's direction stands in for the sun's place in the
        // sky. Dividing by the pixel height turns its screen position into the 0 to 1 range the
        // shader input uses.
        var screen = rig.Camera.WorldToScreenPoint(rig.Camera.Transform.Position - (new Vector3(sunDir.X, sunDir.Y, sunDir.Z) * 10000f));
        Assert.Equal(screen.Y / rig.Camera.PixelHeight, ((Vector4)first["_GodRayScreenPos"]!).Y, 4);
        // System.Numerics multiplies row vectors, so the view matrix comes before the projection.
        Assert.Equal(rig.Camera.WorldToCameraMatrix * rig.Camera.ProjectionMatrix, (Matrix4x4)first["_CameraVPMatrix"]!);
    }

    /// <summary>
    /// The last blur of a frame binds the copy to _BloomTex2, so a leftover binding can show up
    /// only from the second frame on. The first three blurs must have the black texture there
    /// instead.
    /// </summary>
    [Fact]
    public void NextFrame_EarlierBlursHaveNoImageOfTheLastFrameBound()
    {
        using var rig = Start(sun: true);
        rig.Render(1920, 1080);
        var blurs = rig.Render(1920, 1080).Where(d => d.Pass == 3).ToList();
        Assert.All(blurs.Take(3), d => Assert.Same(rig.Graphics.BlackTexture, d.Inputs["_BloomTex2"]));
    }

    [Fact]
    public void LessGlare_SoftensTheBloom_AndTurnsTheGodRaysOff()
    {
        using var rig = Start(sun: true);
        // Written after the scene has loaded, so the effect must pick the setting up without a
        // restart.
        rig.Game.Runtime.Prefs.SetInt(Scripts.State.PrefKeys.NoGlare, 1);
        var draws = rig.Render(1920, 1080);
        Assert.Equal(PostProcess.GentleBloom * 0.25f, (float)draws[7].Inputs["_BloomWeight"]!);
        // The marches are still drawn, with a weight of 0, so the draw indexes stay the same as
        // with the rays on.
        Assert.Equal(0f, (float)draws[9].Inputs["_GodRayWeight"]!);
    }

    /// <summary>
    /// With no marches the last blur is the draw just before the composite, so it is found from the
    /// end. It still mixes in the copy at 0.4, and its image takes the place of the rays in
    /// _GlowTex.
    /// </summary>
    [Fact]
    public void WithoutASun_NoGodRayImages_AndTheCompositeAddsTheBloom()
    {
        using var rig = Start(sun: false);
        var draws = rig.Render(1280, 720);

        Assert.DoesNotContain(draws, d => d.Pass == 4);
        Assert.Equal(Vector4.Zero, (Vector4)draws[0].Inputs["_SunDir"]!);
        Assert.Same(draws[^2].Destination, draws[^1].Inputs["_GlowTex"]);
        Assert.Equal(0.4f, (float)draws[^2].Inputs["_BloomMix"]!);
        Assert.Equal(0, rig.Graphics.BorrowedCount);
    }

    [Fact]
    public void MissingShader_IsLogged_AndThePictureGoesThroughUnchanged()
    {
        using var rig = Start(sun: true, shader: false);
        Assert.True(rig.Game.Log.Contains("#ERROR# Hidden/PostProcess Shader not found"));
        Assert.False(rig.Effect.Initialized);

        var draws = rig.Render(640, 360);
        Assert.Equal(-1, Assert.Single(draws).Pass);
    }

    /// <summary>Renderer and the player's stored choice (none: first start) against the choice kept and the draws of a frame.</summary>
    [Theory]
    [InlineData(false, null, 1, 11)]
    [InlineData(true, null, 0, 1)]
    [InlineData(true, 1, 1, 11)]
    [InlineData(false, 0, 0, 1)]
    public void GlowChoice_IsMadeFromTheRendererAtFirstStart_AndOffPassesThePictureThrough(bool software, int? stored, int kept, int drawn)
    {
        using var rig = Start(sun: true, software: software, storedChoice: stored);
        var draws = rig.Render(1280, 720);

        // The -1 default differs from both choices, so the check fails unless the first start
        // really stored its decision.
        Assert.Equal(kept, rig.Game.Runtime.Prefs.GetInt(PrefKeys.ScreenEffects, -1));
        Assert.Equal(drawn, draws.Count);

        // off, the window draws the camera straight to the screen instead of into an image to copy
        Assert.Equal(kept == 1, rig.Camera.HasImageEffects);
        if (drawn == 1)
        {
            Assert.Equal((-1, 1280), (draws[0].Pass, draws[0].Destination.Width));
        }

        Assert.Equal(0, rig.Graphics.BorrowedCount);
    }

    [Fact]
    public void GlowSwitch_InSettings_IsStored_AndTheSpaceDecksEffectDrawsNoPassesUntilItIsOnAgain()
    {
        var device = new RecordingGraphicsDevice();
        using var game = Harness.Start(configure: rt =>
        {
            GameSetup.RegisterScripts(rt);
            rt.SetService(new Graphics(device, rt.Log, Graphics.ContentShaderFolder(rt)));
        });
        int DrawsOfAFrame()
        {
            // Looked up again on each call, because loading a scene replaces its objects.
            var cam = game.Runtime.Scene.AllObjects().Select(o => o.GetComponent<PostProcess>()).First(p => p is not null)!.GetComponent<Camera>()!;
            device.ClearDraws();
            cam.RenderImageEffects(Graphics.Of(game.Runtime), new RenderImage(1280, 720), new RenderImage(1280, 720));
            return device.Draws.Count;
        }

        game.Load("Settings");
        const string glow = "/Canvas/Card/Settings/GlowToggle";
        Assert.True(game.Object(glow).GetComponent<Toggle>()!.IsOn);
        UiPointer.Click(game.Object(glow), () => game.Frames(1));
        Assert.Equal(0, game.Runtime.Prefs.GetInt(PrefKeys.ScreenEffects));

        // The effect here belongs to a newly loaded scene, so the choice can reach it only through
        // the stored preference: 0 gives the single plain draw, and after the second click it is
        // back to eleven.
        game.Load("AstroPhysics2");
        Assert.Equal(1, DrawsOfAFrame());

        game.Load("Settings");
        Assert.False(game.Object(glow).GetComponent<Toggle>()!.IsOn);
        UiPointer.Click(game.Object(glow), () => game.Frames(1));
        game.Load("AstroPhysics2");
        Assert.Equal(11, DrawsOfAFrame());
    }

    /// <summary>
    /// Setup is tied to the enabled state, so a reference to EffectMaterial taken before a disable
    /// is out of date after the next enable.
    /// </summary>
    [Fact]
    public void Disabling_DropsTheSetUp_AndEnablingMakesANewMaterial()
    {
        using var rig = Start(sun: false);
        var before = rig.Effect.EffectMaterial;
        rig.Effect.Enabled = false;
        Assert.False(rig.Effect.Initialized);
        rig.Effect.Enabled = true;
        Assert.True(rig.Effect.Initialized);
        Assert.NotSame(before, rig.Effect.EffectMaterial);
        Assert.True(rig.Effect.EffectMaterial!.DontSave);
    }

    [Fact]
    public void MatchEditorCamera_LeavesAMarkerAtTheStartPose()
    {
        using var game = Harness.Start(
            catalog => catalog.Register("Cam", scene =>
            {
                var cam = scene.Create("Main Camera");
                cam.Transform.Position = new Vector3(1, 2, 3);
                cam.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                cam.AddComponent<Camera>();
                cam.AddComponent<MatchEditorCamera>();
            }));
        game.Load("Cam");

        // The script makes this object at the scene root during loading and keeps its transform in
        // targetTransform.
        var marker = game.Object("/CameraTargetTransform");
        Assert.Equal(new Vector3(1, 2, 3), marker.Transform.Position);
        Assert.Same(marker.Transform, game.Object("/Main Camera").GetComponent<MatchEditorCamera>()!.targetTransform);
    }
}
