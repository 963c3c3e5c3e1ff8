/*
 * Times what the bare library needs for a frame. Run opens the window, builds the scene target,
 * seven smaller images and five shader programs, calls Frame 60 times untimed and then `frames`
 * times under a stopwatch, and hands the figures to FrameBench. Frame draws the boxes through
 * DrawShapes and chains Pass calls, which read one image and write another, the last one to the
 * window. These local functions share Run's variables, so what they draw with must exist before
 * the first Frame call.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Wondertrail.Desktop;
using Wondertrail.Platform;

namespace Wondertrail.DesktopBench;

/// <summary>
/// The anchor of the effect's frame time: a plain Raylib loop, none of the game's code, that draws a number of lit
/// boxes into a half-float picture with a depth buffer and then runs the same eleven full-screen passes as the game's
/// bloom-and-rays effect (same shader files, order, image sizes and formats) onto the window. `--passes 0` draws the
/// shapes straight to the window instead, as the game does with its effect off, so the two runs' difference is what
/// the effect adds in both.
/// </summary>
internal static class BareLoop
{
    /// <summary>
    /// Returns 2 when no window opens and 0 otherwise. Only zero or non-zero matters in `passes`: 3
    /// runs the same eleven passes as 5. `frames` must be at least 1, since the median is read from
    /// the list of times.
    /// </summary>
    public static int Run(string content, int shapes, int passes, int frames, string? screenshot = null, FrameStages? stages = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(ReferenceScreen.Width, ReferenceScreen.Height, "bare loop");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("the window could not be opened (is there a display? try xvfb-run)");
            return 2;
        }

        // Zero lifts the frame cap; with a cap the stopwatch would measure the wait as well.
        Raylib.SetTargetFPS(0);
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var scene = Target(w, h, depth: true);
        // The order here is the order of the names unpacked below, so a size moved in one must
        // move in the other. Divisions are whole: a width of 1282 gives 641, 320 and 160.
        Target[] images = [Target(w / 2, h / 2), Target(w / 4, h / 4), Target(w / 8, h / 8), Target(w / 8, h / 8), Target(w / 8, h / 8), Target(w / 4, h / 4), Target(w / 4, h / 4)];
        var (half, mip1, mip2, bx, by, r1, r2) = (images[0], images[1], images[2], images[3], images[4], images[5], images[6]);
        var dir = Path.Combine(content, "shaders", "PostProcess");
        // The index in this array is the number given to Pass. Single throws unless exactly one
        // file starts with that number, and the null vertex shader selects Raylib's default one.
        var programs = Enumerable.Range(0, 5)
            .Select(i => Raylib.LoadShaderFromMemory(null, LitShader.PassHeader + File.ReadAllText(Directory.GetFiles(dir, $"{i}-*.fs").Single())))
            .ToArray();
        var box = Raylib.LoadModelFromMesh(Raylib.GenMeshCube(1, 1, 1));
        var camera = new Camera3D(new Vector3(0, 6, -12), new Vector3(0, 1, 0), new Vector3(0, 1, 0), 60, CameraProjection.Perspective);

        void Frame()
        {
            stages?.Begin();
            if (passes == 0)
            {
                // without the passes the shapes go straight to the window, as the game's do with its effect off
                Raylib.BeginDrawing();
                DrawShapes();
                stages?.Mark("scene drawn");
                Raylib.EndDrawing();
                stages?.Mark("present");
                return;
            }

            Raylib.BeginTextureMode(scene.Rt);
            DrawShapes();
            Raylib.EndTextureMode();
            stages?.Mark("scene drawn");

            Raylib.BeginDrawing();
            Pass(2, scene, half, ("_BloomThreshold", 1f), ("_BloomExtra", 0.1f));
            // The value is one texel of the image being written, not of the window: a 1280 wide
            // window has a 320 wide mip1, so x is 1/320 = 0.003125.
            Pass(1, half, mip1, ("_OneOverScreenSize", new Vector4(1f / (w / 4), 1f / (h / 4), 0, 0)));
            Pass(1, mip1, mip2, ("_OneOverScreenSize", new Vector4(1f / (w / 8), 1f / (h / 8), 0, 0)));
            // Uniforms stay in a program between draws, so every blur states its full set. Without
            // the 0 here, the 0.4 `_BloomMix` of the previous frame's last blur would still apply.
            Pass(3, mip1, bx, ("_BlurSpread", 1f), ("_BlurDir", new Vector4(1, 0, 0, 0)), ("_BloomMix", 0f), ("_BloomWeight", 1f));
            Pass(3, bx, by, ("_BlurSpread", 1f), ("_BlurDir", new Vector4(0, 1, 0, 0)), ("_BloomMix", 0f), ("_BloomWeight", 1f));
            // Keeps the narrow blur in mip2, because the two wide blurs below overwrite bx and by;
            // the second of them reads it back as `_BloomTex2`.
            Pass(-1, by, mip2);
            Pass(3, by, bx, ("_BlurSpread", 6f), ("_BlurDir", new Vector4(1, 0, 0, 0)), ("_BloomMix", 0f), ("_BloomWeight", 1f));
            Pass(3, bx, by, ("_BlurSpread", 6f), ("_BlurDir", new Vector4(0, 1, 0, 0)), ("_BloomMix", 0.4f), ("_BloomWeight", 1f), ("_BloomTex2", mip2));
            var sun = new Vector4(0.5f, 0.8f, 1f, 0);
            Pass(4, scene, r1, ("_GodRayScreenPos", sun), ("_GodRaySteps", 10), ("_GodRayLength", 1f), ("_GodRayFalloff", 1f), ("_GodrayGlow", new Vector4(0.2f)), ("_GodRayTex", mip1), ("_GodRayCarry", 0f), ("_GodRayWeight", 1f), ("_BloomAdd", 0f), ("_BloomTex", by));
            // The second march reads the first one's result from r1 and writes to r2, as an image
            // cannot be reliably read while it is being drawn to.
            Pass(4, scene, r2, ("_GodRayScreenPos", sun), ("_GodRaySteps", 10), ("_GodRayLength", 0.3f), ("_GodRayFalloff", 0.1f), ("_GodrayGlow", Vector4.Zero), ("_GodRayTex", r1), ("_GodRayCarry", 0.5f), ("_GodRayWeight", 1f), ("_BloomAdd", 1f), ("_BloomTex", by));
            Pass(0, scene, null, ("_GlowTex", r2));
            Raylib.EndDrawing();
            stages?.Mark("present");
        }

        void DrawShapes()
        {
            Raylib.ClearBackground(new Color(40, 30, 90, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawPlane(Vector3.Zero, new Vector2(40, 40), new Color(70, 80, 160, 255));
            for (var i = 0; i < shapes; i++)
            {
                // Rows of seven, centred on x = 0, with every other row raised by one. Box 10 has
                // column 3 and row 1, which gives x 0, y 1.5 and z -1.5.
                var at = new Vector3(((i % 7) - 3) * 2.5f, 0.5f + (i / 7 % 2), (i / 7 * 2.5f) - 4);
                // The remainders keep red within 120 to 249 and green within 81 to 200, so no box
                // count overflows a colour byte. Box 10 gets red 230 and green 90.
                Raylib.DrawModel(box, at, 1, new Color(120 + (i * 37 % 130), 200 - (i * 23 % 120), 255, 255));
            }

            Raylib.EndMode3D();
        }

        // Draws the source over the whole destination, or over the window when that is null. A
        // negative `pass` copies without a shader. Inputs are matched by their boxed type, so 1f
        // is sent as a float but 1 as an int, and a type not listed in the switch is ignored.
        void Pass(int pass, Target source, Target? destination, params (string Name, object Value)[] inputs)
        {
            if (destination is { } d)
            {
                Raylib.BeginTextureMode(d.Rt);
            }

            // Raylib queues its draws, and blending applies when the queue is sent. Sending it
            // first keeps earlier shapes blended as they were meant to be, and the full-screen
            // picture then replaces the target's pixels whatever its alpha.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            if (pass >= 0)
            {
                var p = programs[pass];
                // Has to come before the textures are set: changing the shader sends the queue,
                // which also clears the extra texture slots.
                Raylib.BeginShaderMode(p);
                var t = source.Rt.Texture;
                Raylib.SetShaderValue(p, Raylib.GetShaderLocation(p, "_MainTex_TexelSize"), new Vector4(1f / t.Width, 1f / t.Height, t.Width, t.Height), ShaderUniformDataType.Vec4);
                foreach (var (name, value) in inputs)
                {
                    var loc = Raylib.GetShaderLocation(p, name);
                    switch (value)
                    {
                        case float f:
                            Raylib.SetShaderValue(p, loc, f, ShaderUniformDataType.Float);
                            break;
                        case int n:
                            Raylib.SetShaderValue(p, loc, n, ShaderUniformDataType.Int);
                            break;
                        case Vector4 v:
                            Raylib.SetShaderValue(p, loc, v, ShaderUniformDataType.Vec4);
                            break;
                        // A sampler the program does not use has location -1 and is skipped, so it
                        // takes up none of the batch's few texture slots.
                        case Target image when loc >= 0:
                            Raylib.SetShaderValueTexture(p, loc, image.Rt.Texture);
                            break;
                    }
                }
            }

            var src = source.Rt.Texture;
            var (dw, dh) = destination is { } dd ? (dd.Rt.Texture.Width, dd.Rt.Texture.Height) : (w, h);
            // The negative source height flips the picture, since render textures are stored
            // bottom row first.
            Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, dw, dh), Vector2.Zero, 0, Color.White);
            if (pass >= 0)
            {
                Raylib.EndShaderMode();
            }

            // Sends the quad while blending is still off. For a plain copy, which has no shader to
            // end, this is the call that draws it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            if (destination is not null)
            {
                Raylib.EndTextureMode();
            }

            stages?.Mark(pass < 0 ? $"copy {dw}x{dh}" : $"pass {pass} {dw}x{dh}");
        }

        // Warm-up frames, whose stage times are dropped below so that first-use costs stay out of
        // the medians.
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        stages?.Clear();

        var times = new List<double>(frames);
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            Frame();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        // Drops the cached process figures before the second reading. The difference covers all
        // threads, so it can exceed the elapsed time.
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / times.Count;
        // Taken after both measurements, so saving it costs the figures nothing, and before the
        // window closes, while there is still a picture to read.
        if (screenshot is not null)
        {
            var picture = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(picture, screenshot);
            Raylib.UnloadImage(picture);
        }

        Raylib.CloseWindow();
        // The ground plane counts as a shape, hence the one added; EffectsBench asks for one box
        // fewer to match.
        FrameBench.Print($"bare loop, window {w}x{h}, {times.Count} frames, {(passes > 0 ? 11 : 0)} full-screen passes and {shapes + 1} shapes per frame", times, cpu);
        FrameBench.PrintStages(stages, times.Count);
        return 0;
    }

    /// <summary>
    /// Built by hand because Raylib's own render textures hold 8-bit colour, which would cut values
    /// above 1 before the bright pass sees them. Needs the open window's graphics context.
    /// </summary>
    private static Target Target(int width, int height, bool depth = false)
    {
        var fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        unsafe
        {
            var tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            var rt = new RenderTexture2D { Id = fbo, Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 } };
            if (depth)
            {
                var d = Rlgl.LoadTextureDepth(width, height, false);
                Rlgl.FramebufferAttach(fbo, d, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
                rt.Depth = new Texture2D { Id = d, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
            }

            Rlgl.DisableFramebuffer();
            // Bilinear filtering blends neighbouring texels when image sizes differ, and clamping
            // stops blurs at the border from picking up the opposite edge.
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
            return new Target(rt);
        }
    }
}

/// <summary>A framebuffer of the bare loop.</summary>
internal sealed record Target(RenderTexture2D Rt);
