using System.Numerics;
using Raylib_cs;
using Wondertrail.Platform;
using Wondertrail.Platform.Animation;
using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Models;
using R = Wondertrail.Platform.Rendering;

namespace Wondertrail.Desktop;

/// <summary>
/// Draws each frame: every enabled camera (sky or clear colour, lit meshes, then its image effects), the interface
/// on top, the on-screen controls, and a screenshot when one was asked for. Runs as the last frame system.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer
{
    private readonly Dictionary<(R.PrimitiveKind Kind, int Detail), Mesh> meshes = [];
    private readonly Dictionary<(int Tube, int Detail), Mesh> tori = [];
    private readonly Dictionary<(R.PrimitiveKind Kind, int Detail), MeshData> meshData = [];
    private readonly Dictionary<(int Tube, int Detail), MeshData> toriData = [];
    private readonly Dictionary<ModelRenderer, BakedProp> baked = [];
    private readonly HashSet<ModelRenderer> bakedSeen = [];
    private readonly List<Shape> shapes = [];
    private readonly List<PartDraw> parts = [];
    private readonly List<(MeshData Shape, Matrix4x4 World, Color Color)> pieces = [];
    private readonly List<int> partDetails = [];
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> skyLocs = new(StringComparer.Ordinal);
    private readonly RaylibGraphicsDevice device;
    private readonly R.Graphics graphics;
    private readonly VirtualControls controls;
    private readonly GameRuntime runtime;
    private readonly List<Vector4> casters = [];
    private readonly List<(Vector4 Caster, float Distance)> nearCasters = [];
    private readonly List<(int Index, int Detail, float Depth, float Far)> visible = [];
    private readonly Vector4[] shadowData = new Vector4[LitShader.MaxShadows];
    // the surface shader's variants: for plain shapes and for each count of shadows a receiver takes, untextured
    // then textured (see Slot)
    private readonly (Shader Program, Dictionary<string, int> Locs)[] litPrograms;
    private readonly int[] shadowsBound;
    // the screen tiles a large shadow receiver is drawn in: 160x120 pixels at 1280x720. Smaller tiles leave fewer
    // pixels running the shadow loop for a shadow that only touches their corner, and cost a draw each: 8x6 took
    // some 4% less processor time a frame than 4x3 in the effect's benchmark, 12x9 no less than 8x6
    private const int TileColumns = 8;
    private const int TileRows = 6;
    private readonly List<Vector4> casterRects = [];
    private R.Camera? currentCamera;
    private int screenWidth;
    private int screenHeight;
    private bool tiling;
    private int tileMask;
    private readonly Vector4[][] boundShadowData;
    private Shader sky;
    private Material material;
    private Texture2D white;
    private string? pendingScreenshot;
    private bool inFrame;

    // triangles handed over since the drawing was last started
    private int handedOver;
    // more triangles than this are handed to the software rasteriser's threads before the rest are sorted:
    // smaller starts shading sooner, larger spends less time on each hand-over
    private const int FlushTriangles = 8000;

    // fog that starts and ends at the same distance still divides by a span this wide
    private const float MinFogSpan = 0.001f;

    // a scene without a sun is lit from above, a little from the side and behind, slightly dimmer than white
    private static readonly Vector3 NoSunDirection = new(-0.3f, -1, 0.4f);
    private static readonly Vector3 NoSunColor = new(0.9f);

    // the gloss of a model's parts: a little shinier than scenery, so the characters stand out from it
    private const float ModelPartGloss = 0.3f;

    // the fog range of a scene without fog: starts beyond any far plane
    private static readonly Vector2 NoFog = new(1e6f, 1e-7f);

    public RaylibRenderer(GameRuntime runtime, VirtualControls controls, bool drawControls, bool drawInterface = true, Action<string>? mark = null, Task<UiPainter.PreparedFont>? mainFont = null)
    {
        this.runtime = runtime;
        this.controls = controls;
        DrawControls = drawControls;
        DrawInterface = drawInterface;
        device = new RaylibGraphicsDevice();
        graphics = new R.Graphics(device, runtime.Log, R.Graphics.ContentShaderFolder(runtime));
        runtime.SetService(graphics);
        Painter = new UiPainter(runtime.Log.Warning, mainFont);
        mark?.Invoke("fonts loaded");
        Ui = new UiDrawer(runtime, Painter);
        var kinds = LitShader.ShadowSizes.Length + 1;
        litPrograms = [.. Enumerable.Range(0, 2 * kinds).Select(i => (
            LoadLit(LitShader.Variant(receiver: i % kinds > 0, textured: i >= kinds, i % kinds > 0 ? LitShader.ShadowSizes[(i % kinds) - 1] : 0)),
            new Dictionary<string, int>(StringComparer.Ordinal)))];
        shadowsBound = [.. litPrograms.Select(_ => -1)];
        boundShadowData = [.. litPrograms.Select(_ => new Vector4[LitShader.MaxShadows])];
        sky = Raylib.LoadShaderFromMemory(LitShader.SkyVertex, LitShader.SkyFragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = litPrograms[0].Program;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        mark?.Invoke("shaders compiled");
        BuildMeshes();
    }

    public UiPainter Painter { get; }

    /// <summary>Times the stages of each frame when the frame benchmark asks for it.</summary>
    public FrameStages? Stages
    {
        get => device.Stages;
        set => device.Stages = value;
    }

    public UiDrawer Ui { get; }

    public bool DrawControls { get; set; }

    public bool DrawInterface { get; set; }

    /// <summary>Draws the interface after the cameras (the toolkit's draw list and demo panels).</summary>
    public List<Action<UiPainter, GameRuntime>> Overlays { get; } = [];

    /// <summary>Shapes drawn by the last camera (after culling).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Full-screen passes drawn so far.</summary>
    public int PassesDrawn => device.PassesDrawn;

    public void OnDraw(GameRuntime rt)
    {
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        inFrame = true;
        Stages?.Begin();
        Raylib.BeginDrawing();
        graphics.BeginFrame(w, h);
        device.Screen = graphics.Screen;
        var cameras = rt.FindObjectsOfType<R.Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();

        // a first camera that clears (or whose effects draw the whole window) covers every pixel: clearing the
        // window before it would be a full-screen pass for nothing
        if (cameras.Count == 0 || cameras[0].ClearFlags is not (R.CameraClear.Sky or R.CameraClear.SolidColor))
        {
            Raylib.ClearBackground(Color.Black);
        }

        foreach (var cam in cameras)
        {
            DrawCamera(rt, cam, w, h);
        }

        // the software rasteriser's threads draw the cameras' last pass while this thread lays out the interface
        Rlgl.DrawRenderBatchActive();
        GlNative.Flush();

        if (DrawInterface)
        {
            try
            {
                Ui.Draw(rt);
            }
            catch (Exception ex)
            {
                rt.ReportException(ex, "interface drawing");
            }
        }

        Painter.Begin(w, h);
        foreach (var overlay in DrawInterface ? Overlays : [])
        {
            try
            {
                overlay(Painter, rt);
            }
            catch (Exception ex)
            {
                rt.ReportException(ex, "interface drawing");
            }
        }

        Painter.End();
        Stages?.Lap("interface handed over");
        Stages?.Mark("interface drawn");
        controls.Follow(rt);
        if (DrawInterface && DrawControls && controls.Shown)
        {
            DrawVirtualControls(w, h);
        }

        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            Capture(path);
        }

        Raylib.EndDrawing();
        Stages?.Mark("present");
        inFrame = false;
    }

    /// <summary>Saves the picture: inside a frame at its end; outside one, the last frame's state is drawn again and saved.</summary>
    public void SaveScreenshot(string path)
    {
        pendingScreenshot = path;
        if (!inFrame)
        {
            OnDraw(runtime);
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values.Concat(tori.Values).Concat(baked.Values.Select(b => b.Mesh)))
        {
            Raylib.UnloadMesh(m);
        }

        foreach (var t in textures.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }

        foreach (var (program, _) in litPrograms)
        {
            Raylib.UnloadShader(program);
        }

        Raylib.UnloadShader(sky);
        Ui.Dispose();
        Painter.Dispose();
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null)
        {
            Directory.CreateDirectory(dir);
        }

        if (Raylib.ExportImage(image, path))
        {
            runtime.Log.Info($"screenshot saved to {path}");
        }
        else
        {
            runtime.Log.Error($"screenshot could not be saved to {path}");
        }

        Raylib.UnloadImage(image);
    }

    private void DrawCamera(GameRuntime rt, R.Camera cam, int w, int h)
    {
        cam.PixelWidth = w;
        cam.PixelHeight = h;
        var effects = cam.HasImageEffects;
        R.RenderImage? source = null;
        if (effects)
        {
            source = graphics.GetTemporary(w, h, R.RenderImageFormat.RgbaHalf, depth: true);
            device.CameraDepth = cam.DepthTextureRequested ? source : null;
            Raylib.BeginTextureMode(((NativeImage)source.Native!).Target);
            if (cam.ClearFlags is not (R.CameraClear.Sky or R.CameraClear.SolidColor))
            {
                // a camera that clears below fills the whole image itself
                Raylib.ClearBackground(Color.Black);
            }
        }

        var settings = R.RenderSettings.For(rt);
        var sun = R.Light.Sun(rt);
        var sunDir = Vector3.Normalize(sun?.Transform.Forward ?? NoSunDirection);
        var sunColor = sun is null ? NoSunColor : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        switch (cam.ClearFlags)
        {
            case R.CameraClear.Sky:
                // the sky is drawn behind the opaque shapes, only where they left the far depth; well below the
                // horizon it is the ground colour all over, which the clear already gives
                Raylib.ClearBackground(RaylibGraphicsDevice.Convert(settings.AmbientGroundColor));
                break;
            case R.CameraClear.SolidColor:
                Raylib.ClearBackground(RaylibGraphicsDevice.Convert(cam.BackgroundColor));
                break;
            default:
                break;
        }

        DrawVideos(cam, VideoRenderMode.CameraFarPlane, w, h);
        DrawScene(rt, cam, settings, sunDir, sunColor, cam.ClearFlags == R.CameraClear.Sky);
        DrawVideos(cam, VideoRenderMode.CameraNearPlane, w, h);
        Stages?.Mark("see-through shapes drawn");
        if (source is not null)
        {
            Raylib.EndTextureMode();
            cam.RenderImageEffects(graphics, source, null);
            graphics.ReleaseTemporary(source);
            device.CameraDepth = null;
        }
    }

    // a video covers the camera's view (in front of the scene, or behind it as its background), scaled to fit
    // whole and centred on a black band where the shapes of the picture and the window differ
    private void DrawVideos(R.Camera cam, VideoRenderMode mode, int w, int h)
    {
        foreach (var player in cam.GameObject.GetComponents<VideoPlayer>())
        {
            if (!player.IsActiveAndEnabled || player.RenderMode != mode || player.PresentPicture(device) is not { } image)
            {
                continue;
            }

            var scale = MathF.Min(w / (float)image.Width, h / (float)image.Height);
            var size = new Vector2(image.Width * scale, image.Height * scale);
            var at = (new Vector2(w, h) - size) / 2;
            if (mode == VideoRenderMode.CameraNearPlane)
            {
                Raylib.DrawRectangle(0, 0, w, h, Color.Black);
            }

            var texture = RaylibGraphicsDevice.TextureOf(image);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, image.Width, -image.Height), new Rectangle(at.X, at.Y, size.X, size.Y), Vector2.Zero, 0, Color.White);
        }
    }

    private void DrawSky(R.Camera cam, R.RenderSettings s, Vector3 sunDir, Vector3 sunColor)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(sky);
        SetV3(sky, skyLocs, "skyTop", s.SkyTopColor);
        SetV3(sky, skyLocs, "skyHorizon", s.SkyHorizonColor);
        SetV3(sky, skyLocs, "groundColor", s.AmbientGroundColor);
        SetVec(sky, skyLocs, "sunDir", sunDir);
        SetVec(sky, skyLocs, "sunColor", sunColor);
        var rot = cam.Transform.Rotation;
        var t = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var a = cam.Aspect;
        Vector4 Dir(float x, float y) => new(Vector3.Transform(new Vector3(x * t * a, y * t, 1), rot), 0);
        SetVec4(sky, skyLocs, "viewTL", Dir(-1, 1));
        SetVec4(sky, skyLocs, "viewTR", Dir(1, 1));
        SetVec4(sky, skyLocs, "viewBL", Dir(-1, -1));
        SetVec4(sky, skyLocs, "viewBR", Dir(1, -1));

        // the sky's vertex shader places the quad at the far plane from its texture coordinates; it reaches down
        // only as far as the view looks above the ground colour's band
        var bottom = MathF.Max(SkyBottom(Dir(-1, 1), Dir(-1, -1)), SkyBottom(Dir(1, 1), Dir(1, -1)));
        if (bottom > 0)
        {
            Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, bottom), new Rectangle(0, 0, 1, bottom), Vector2.Zero, 0, Color.White);
        }

        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Where, from the top (0) to the bottom (1) of a screen edge running from direction top to direction bottom,
    // the view last looks less than 14° below the horizon (below that the sky shader gives the plain ground colour).
    internal static float SkyBottom(Vector4 top, Vector4 bottom)
    {
        const float below = -0.25f;
        const int steps = 64;
        for (var k = steps; k >= 0; k--)
        {
            var d = Vector4.Lerp(top, bottom, k / (float)steps);
            if (d.Y >= below * new Vector3(d.X, d.Y, d.Z).Length())
            {
                // one step of margin below the last row that still shows the sky
                return MathF.Min(1, (k + 1) / (float)steps);
            }
        }

        return 0;
    }

    /// <summary>
    /// Draws one camera's view of the scene, in this order: the camera's lighting, the shapes gathered from the
    /// scene, the shadows that can be seen, the shapes that can be seen, then opaque shapes near to far, the sky,
    /// and see-through shapes far to near.
    /// </summary>
    private void DrawScene(GameRuntime rt, R.Camera cam, R.RenderSettings s, Vector3 sunDir, Vector3 sunColor, bool withSky)
    {
        BeginCamera(cam, s, sunDir, sunColor);
        GatherShapes(rt, cam);
        var volume = new ViewVolume(cam);
        PickShadowCasters(cam, volume);

        // meshes are made for a right-handed world; in the engine's left-handed one their winding is mirrored
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        CullShapes(cam, volume);
        DrawnMeshes = visible.Count;
        Stages?.Lap("scene prepared");

        DrawOpaqueShapes();
        Stages?.Lap("opaque shapes handed over");
        Stages?.Mark("opaque shapes drawn");
        if (withSky)
        {
            DrawSky(cam, s, sunDir, sunColor);
            Rlgl.SetCullFace(0);
            Stages?.Mark("sky drawn");
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        DrawSeeThroughShapes();
        Rlgl.DrawRenderBatchActive();
        Stages?.Lap("sky and see-through handed over");
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <summary>Starts the 3D pass with the camera's matrices and hands its light, fog and position to every surface shader.</summary>
    private void BeginCamera(R.Camera cam, R.RenderSettings s, Vector3 sunDir, Vector3 sunColor)
    {
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = new Vector3(0, 1, 0), FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
        var camPos = cam.Transform.Position;
        currentCamera = cam;
        (screenWidth, screenHeight) = (cam.PixelWidth, cam.PixelHeight);
        var fog = s.Fog ? new Vector2(s.FogStart, 1f / MathF.Max(s.FogEnd - s.FogStart, MinFogSpan)) : NoFog;
        foreach (var (program, locs) in litPrograms)
        {
            SetVec(program, locs, "sunDir", sunDir);
            SetVec(program, locs, "sunColor", sunColor);
            SetV3(program, locs, "ambientSky", s.AmbientColor);
            SetV3(program, locs, "ambientGround", s.AmbientGroundColor);
            SetV3(program, locs, "fogColor", s.FogColor);
            Raylib.SetShaderValue(program, Loc(program, locs, "fogRange"), fog, ShaderUniformDataType.Vec2);
            SetVec(program, locs, "viewPos", camPos);
        }
    }

    private static float BoundingRadius(in Shape sh)
    {
        var scale = ScaleOf(sh.World);
        return (sh.Kind == R.PrimitiveKind.Capsule ? new Vector3(scale.X * 0.5f, scale.Y, scale.Z * 0.5f) : scale * 0.5f).Length();
    }

    private static Vector3 ScaleOf(in Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    private void AddPart(in PartDraw part)
    {
        var p = part.Part;
        var emission = new Vector3(part.Emission.X, part.Emission.Y, part.Emission.Z) * part.Emission.W;
        var (kind, unit, tube) = p.Kind switch
        {
            PrimitiveKind.Box => (R.PrimitiveKind.Cube, Matrix4x4.CreateScale(p.Size), MeshTube),
            PrimitiveKind.Sphere => (R.PrimitiveKind.Sphere, Matrix4x4.CreateScale(p.Size), MeshTube),
            PrimitiveKind.Capsule => (R.PrimitiveKind.Capsule, Matrix4x4.CreateScale(p.Size.X, p.Size.Y * 0.5f, p.Size.Z), MeshTube),
            PrimitiveKind.Cylinder => (R.PrimitiveKind.Cylinder, Matrix4x4.CreateScale(p.Size), MeshTube),
            PrimitiveKind.Cone => (R.PrimitiveKind.Cone, Matrix4x4.CreateScale(p.Size), MeshTube),
            _ => (R.PrimitiveKind.Torus, Matrix4x4.CreateScale(p.Size.X), p.Size.X > 0 ? p.Size.Y / p.Size.X : MeshTube),
        };
        shapes.Add(new Shape(kind, unit * part.World, part.Color, emission, ModelPartGloss, null, tube, false));
    }

    private void DrawShape(in Shape sh, int detail)
    {
        // model parts stand above the soft shadows (which fall below their feet), so only scenery pays for them,
        // and each piece of scenery only for the shadows that reach it
        if (sh.ReceivesShadows && !tiling)
        {
            DrawReceiver(sh, detail);
            return;
        }

        var textured = sh.Texture is not null;
        var slot = sh.ReceivesShadows ? BindShadows(textured, tileMask) : Slot(textured, -1);
        var (program, locs) = litPrograms[slot];
        material.Shader = program;

        Raylib.SetShaderValue(program, Loc(program, locs, "baseColor"), sh.Color, ShaderUniformDataType.Vec4);
        SetVec(program, locs, "emission", sh.Emission);
        Raylib.SetShaderValue(program, Loc(program, locs, "gloss"), sh.Gloss, ShaderUniformDataType.Float);
        // an untextured shape binds no texture at all: Raylib would bind and unbind one around every draw, and each
        // change of bound textures makes software OpenGL set its shading state up again
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = sh.Texture is { } name ? Texture(name) : default;
        var world = sh.World;
        if (sh.Baked is { } bakedMesh)
        {
            DrawMesh(bakedMesh, Matrix4x4.Identity);
            return;
        }

        switch (sh.Kind)
        {
            case R.PrimitiveKind.Capsule:
                {
                    var (cylinder, top, bottom) = CapsuleMatrices(world);
                    DrawMesh(meshes[(R.PrimitiveKind.Cylinder, detail)], Matrix4x4.Transpose(cylinder));
                    DrawMesh(meshes[(R.PrimitiveKind.Sphere, detail)], Matrix4x4.Transpose(top));
                    DrawMesh(meshes[(R.PrimitiveKind.Sphere, detail)], Matrix4x4.Transpose(bottom));
                    break;
                }

            case R.PrimitiveKind.Cylinder:
            case R.PrimitiveKind.Cone:
                DrawMesh(meshes[(sh.Kind, detail)], Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                break;
            case R.PrimitiveKind.Torus:
                DrawMesh(TorusMesh(sh.Tube, detail), Matrix4x4.Transpose(world));
                break;
            default:
                DrawMesh(meshes[(sh.Kind, detail)], Matrix4x4.Transpose(world));
                break;
        }
    }


    private void DrawMesh(Mesh mesh, Matrix4x4 transform)
    {
        handedOver += mesh.TriangleCount;
        Raylib.DrawMesh(mesh, material, transform);
    }

    // Draws a shadow-receiving shape. A large one is drawn tile by tile of the screen (neighbouring tiles with the
    // same shadows together), each tile with only the shadows that fall on it: the shader's shadow loop then runs
    // over a few discs instead of all of them.
    private void DrawReceiver(in Shape sh, int detail)
    {
        var centre = sh.World.Translation;
        var radius = BoundingRadius(sh);
        var reach = 0;
        for (var i = 0; i < nearCasters.Count; i++)
        {
            var c = nearCasters[i].Caster;
            var r = c.W + radius;
            if (Vector2.DistanceSquared(new Vector2(c.X, c.Z), new Vector2(centre.X, centre.Z)) < r * r)
            {
                reach |= 1 << i;
            }
        }

        if (reach == 0 && radius * 2 < Vector3.Distance(centre, currentCamera!.Transform.Position))
        {
            // no shadow reaches it and it is small for its distance (a cloud, a far hill): its fog can be worked
            // out at its corners like a model's, and its pixels only write the colour
            DrawShape(sh with { ReceivesShadows = false }, detail);
            return;
        }

        var screen = ScreenRect(currentCamera!, centre - new Vector3(radius), centre + new Vector3(radius));
        var (tw, th) = (screenWidth / (float)TileColumns, screenHeight / (float)TileRows);
        var x0 = Math.Clamp((int)(screen.X / tw), 0, TileColumns - 1);
        var x1 = Math.Clamp((int)MathF.Ceiling(screen.Z / tw), x0 + 1, TileColumns);
        var y0 = Math.Clamp((int)(screen.Y / th), 0, TileRows - 1);
        var y1 = Math.Clamp((int)MathF.Ceiling(screen.W / th), y0 + 1, TileRows);
        tiling = true;
        if (reach == 0 || (x1 - x0) * (y1 - y0) <= 2)
        {
            tileMask = reach;
            DrawShape(sh, detail);
            tiling = false;
            return;
        }

        Rlgl.EnableScissorTest();
        for (var ty = y0; ty < y1; ty++)
        {
            var runStart = x0;
            var runMask = -1;
            for (var tx = x0; tx <= x1; tx++)
            {
                var mask = tx < x1 ? TileMask(reach, tx * tw, ty * th, (tx + 1) * tw, (ty + 1) * th) : -2;
                if (mask == runMask)
                {
                    continue;
                }

                if (runMask >= 0)
                {
                    var left = (int)(runStart * tw);
                    var bottom = (int)(ty * th);
                    Rlgl.Scissor(left, bottom, (int)(tx * tw) - left, (int)((ty + 1) * th) - bottom);
                    tileMask = runMask;
                    DrawShape(sh, detail);
                }

                runStart = tx;
                runMask = mask;
            }
        }

        Rlgl.DisableScissorTest();
        tiling = false;
    }

    // the shadows of <paramref name="reach"/> whose screen rectangles overlap the tile
    private int TileMask(int reach, float x0, float y0, float x1, float y1)
    {
        var mask = 0;
        for (var i = 0; i < casterRects.Count; i++)
        {
            var r = casterRects[i];
            if ((reach & (1 << i)) != 0 && r.X < x1 && r.Z > x0 && r.Y < y1 && r.W > y0)
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    // window rectangle (x0, y0, x1, y1; y up, as the scissor takes it) of a box; the whole window when the box reaches behind the camera
    private Vector4 ScreenRect(R.Camera cam, Vector3 min, Vector3 max)
    {
        var rect = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var k = 0; k < 8; k++)
        {
            var p = cam.WorldToScreenPoint(new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z));
            if (p.Z <= cam.NearClipPlane)
            {
                return new Vector4(0, 0, screenWidth, screenHeight);
            }

            rect = new Vector4(MathF.Min(rect.X, p.X), MathF.Min(rect.Y, p.Y), MathF.Max(rect.Z, p.X), MathF.Max(rect.W, p.Y));
        }

        return rect;
    }

    // the program for a shape: plain (size -1) or receiving the shadow count of LitShader.ShadowSizes[size]
    private int Slot(bool textured, int size) => ((textured ? 1 : 0) * (LitShader.ShadowSizes.Length + 1)) + size + 1;

    // binds the shadows of the mask to the smallest receiving program that holds them and returns that program's slot
    private int BindShadows(bool textured, int mask)
    {
        var count = 0;
        for (var i = 0; i < nearCasters.Count; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                // the shader takes the inverse radius
                var c = nearCasters[i].Caster;
                shadowData[count++] = c with { W = 1f / c.W };
            }
        }

        var size = Array.FindIndex(LitShader.ShadowSizes, n => n >= count);
        var slots = LitShader.ShadowSizes[size];
        var slot = Slot(textured, size);
        for (var i = count; i < slots; i++)
        {
            // the unused places hold the shadow of a caster far below everything, which darkens nothing
            shadowData[i] = new Vector4(0, -1e9f, 0, 1);
        }

        var bound = boundShadowData[slot];
        if (slots == 0 || (shadowsBound[slot] == slots && shadowData.AsSpan(0, slots).SequenceEqual(bound.AsSpan(0, slots))))
        {
            return slot;
        }

        var (program, locs) = litPrograms[slot];
        shadowsBound[slot] = slots;
        shadowData.AsSpan(0, slots).CopyTo(bound);
        Raylib.SetShaderValueV(program, Loc(program, locs, "shadows"), shadowData, ShaderUniformDataType.Vec4, slots);
        return slot;
    }

    private Texture2D Texture(string name)
    {
        if (!textures.TryGetValue(name, out var tex))
        {
            tex = null;
            if (runtime.Content?.Resolve("textures/" + name + ".png") is { } file && File.Exists(file))
            {
                var t = Raylib.LoadTexture(file);
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                tex = t;
            }
            else
            {
                runtime.Log.Warning($"texture '{name}' not found in content/textures; drawing plain colour");
            }

            textures[name] = tex;
        }

        return tex ?? white;
    }

    private void DrawVirtualControls(int w, int h)
    {
        var (scale, stick, jump) = controls.Layout(w, h);
        Raylib.BeginMode2D(new Camera2D { Zoom = scale });
        var knob = stick + (controls.Knob * controls.StickRadius * 0.55f);
        UiPainter.Circle(stick, controls.StickRadius, new Color(255, 255, 255, 70), new Color(255, 255, 255, 150));
        UiPainter.Circle(knob, controls.StickRadius * 0.45f, new Color(255, 255, 255, controls.Knob == Vector2.Zero ? 150 : 210), new Color(90, 120, 200, 160));
        UiPainter.Circle(jump, controls.JumpRadius, new Color(255, 190, 90, controls.JumpHeld ? 230 : 150), new Color(255, 255, 255, 170));
        Painter.Text("Jump", new Rectangle(jump.X - controls.JumpRadius, jump.Y - controls.JumpRadius, controls.JumpRadius * 2, controls.JumpRadius * 2), 26, Color.White, TextAlign.Center, TextVAlign.Middle, wrap: false);
        Raylib.EndMode2D();
    }

    private static Shader LoadLit((string Vertex, string Fragment) source)
    {
        var program = Raylib.LoadShaderFromMemory(source.Vertex, source.Fragment);
        program.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(program, "matModel");
        program.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(program, "matNormal");
        return program;
    }

    private static int Loc(Shader s, Dictionary<string, int> cache, string name)
    {
        if (!cache.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(s, name);
            cache[name] = loc;
        }

        return loc;
    }

    private static void SetV3(Shader s, Dictionary<string, int> cache, string name, R.Color c) => SetVec(s, cache, name, new Vector3(c.R, c.G, c.B));

    private static void SetVec(Shader s, Dictionary<string, int> cache, string name, Vector3 v) =>
        Raylib.SetShaderValue(s, Loc(s, cache, name), v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, Dictionary<string, int> cache, string name, Vector4 v) =>
        Raylib.SetShaderValue(s, Loc(s, cache, name), v, ShaderUniformDataType.Vec4);
}

/// <summary>One primitive to draw this frame, from a mesh renderer or a model part.</summary>
internal readonly record struct Shape(R.PrimitiveKind Kind, Matrix4x4 World, Vector4 Color, Vector3 Emission, float Gloss, string? Texture, float Tube, bool ReceivesShadows, Mesh? Baked = null);

/// <summary>
/// A model's opaque parts in one mesh: a still model's valid while it stays where it was baked; a moving model's
/// keeps its vertex data (<paramref name="Live"/>) to move the corners each frame.
/// </summary>
internal sealed record BakedProp(Mesh Mesh, Matrix4x4 Root, long Detail, Vector4 Tint, MeshData? Live = null);
