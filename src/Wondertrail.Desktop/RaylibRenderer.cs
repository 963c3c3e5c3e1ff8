using System.Numerics;
using Raylib_cs;
using Wondertrail.Platform;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Input;
using R = Wondertrail.Platform.Rendering;

namespace Wondertrail.Desktop;

/// <summary>
/// Draws each frame: every enabled camera (sky or clear colour, lit meshes, then its image effects), the interface
/// on top, the on-screen controls, and a screenshot when one was asked for. Runs as the last frame system.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IRenderer
{
    private readonly Dictionary<R.PrimitiveKind, Mesh> meshes = [];
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> litLocs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> skyLocs = new(StringComparer.Ordinal);
    private readonly RaylibGraphicsDevice device;
    private readonly R.Graphics graphics;
    private readonly VirtualControls controls;
    private readonly GameRuntime runtime;
    private Shader lit;
    private Shader sky;
    private Material material;
    private Texture2D white;
    private string? pendingScreenshot;
    private bool inFrame;

    public RaylibRenderer(GameRuntime runtime, VirtualControls controls, bool drawControls, bool drawInterface = true)
    {
        this.runtime = runtime;
        this.controls = controls;
        DrawControls = drawControls;
        DrawInterface = drawInterface;
        device = new RaylibGraphicsDevice();
        graphics = new R.Graphics(device, runtime.Log, R.Graphics.ContentShaderFolder(runtime));
        runtime.SetService(graphics);
        Painter = new UiPainter(runtime.Log.Warning);
        lit = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        sky = Raylib.LoadShaderFromMemory(null, LitShader.SkyFragment);
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(lit, "matNormal");
        material = Raylib.LoadMaterialDefault();
        material.Shader = lit;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        BuildMeshes();
    }

    public UiPainter Painter { get; }

    public bool DrawControls { get; set; }

    public bool DrawInterface { get; set; }

    /// <summary>Draws the interface after the cameras (the toolkit's draw list and demo panels).</summary>
    public List<Action<UiPainter, GameRuntime>> Overlays { get; } = [];

    /// <summary>Full-screen passes drawn so far.</summary>
    public int PassesDrawn => device.PassesDrawn;

    public void OnDraw(GameRuntime rt)
    {
        var (w, h) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        inFrame = true;
        Raylib.BeginDrawing();
        graphics.BeginFrame(w, h);
        device.Screen = graphics.Screen;
        Raylib.ClearBackground(Color.Black);
        var cameras = rt.FindObjectsOfType<R.Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        foreach (var cam in cameras)
        {
            DrawCamera(rt, cam, w, h);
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

        if (DrawInterface && DrawControls && controls.Visible)
        {
            DrawVirtualControls();
        }

        Painter.End();
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            Capture(path);
        }

        Raylib.EndDrawing();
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
        foreach (var m in meshes.Where(kv => kv.Key != R.PrimitiveKind.Capsule).Select(kv => kv.Value))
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

        Raylib.UnloadShader(lit);
        Raylib.UnloadShader(sky);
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
            Raylib.ClearBackground(Color.Black);
        }

        var settings = R.RenderSettings.For(rt);
        var sun = R.Light.Sun(rt);
        var sunDir = sun?.Transform.Forward ?? Vector3.Normalize(new Vector3(-0.3f, -1, 0.4f));
        var sunColor = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        switch (cam.ClearFlags)
        {
            case R.CameraClear.Sky:
                DrawSky(cam, settings, sunDir, sunColor, w, h);
                break;
            case R.CameraClear.SolidColor:
                Raylib.ClearBackground(RaylibGraphicsDevice.Convert(cam.BackgroundColor));
                break;
            default:
                break;
        }

        DrawScene(rt, cam, settings, sunDir, sunColor);
        if (source is not null)
        {
            Raylib.EndTextureMode();
            cam.RenderImageEffects(graphics, source, null);
            graphics.ReleaseTemporary(source);
            device.CameraDepth = null;
        }
    }

    private void DrawSky(R.Camera cam, R.RenderSettings s, Vector3 sunDir, Vector3 sunColor, int w, int h)
    {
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
        Raylib.DrawTexturePro(white, new Rectangle(0, 0, 1, 1), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
        Raylib.EndShaderMode();
    }

    private void DrawScene(GameRuntime rt, R.Camera cam, R.RenderSettings s, Vector3 sunDir, Vector3 sunColor)
    {
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.WorldToCameraMatrix));
        var camPos = cam.Transform.Position;
        SetVec(lit, litLocs, "sunDir", sunDir);
        SetVec(lit, litLocs, "sunColor", sunColor);
        SetV3(lit, litLocs, "ambientSky", s.AmbientColor);
        SetV3(lit, litLocs, "ambientGround", s.AmbientGroundColor);
        SetV3(lit, litLocs, "fogColor", s.FogColor);
        var fog = s.Fog ? new Vector2(s.FogStart, s.FogEnd) : new Vector2(1e6f, 1e7f);
        Raylib.SetShaderValue(lit, Loc(lit, litLocs, "fogRange"), fog, ShaderUniformDataType.Vec2);
        SetVec(lit, litLocs, "viewPos", camPos);

        // meshes are made for a right-handed world; in the engine's left-handed one their winding is mirrored
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0);
        var renderers = rt.FindObjectsOfType<R.MeshRenderer>().Where(m => m.IsActiveAndEnabled).ToList();
        var casters = renderers.Where(m => m.CastShadows)
            .Select(m => (Pos: m.Transform.Position, Scale: m.Transform.LossyScale))
            .OrderBy(c => Vector3.DistanceSquared(c.Pos, camPos))
            .Take(LitShader.MaxShadows)
            .Select(c => new Vector4(c.Pos.X, c.Pos.Y, c.Pos.Z, MathF.Max(0.3f, MathF.Max(c.Scale.X, c.Scale.Z) * 0.75f)))
            .ToArray();
        var shadowData = new Vector4[LitShader.MaxShadows];
        casters.CopyTo(shadowData, 0);
        Raylib.SetShaderValue(lit, Loc(lit, litLocs, "shadowCount"), casters.Length, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(lit, Loc(lit, litLocs, "shadows"), shadowData, ShaderUniformDataType.Vec4, LitShader.MaxShadows);

        foreach (var m in renderers.Where(m => m.Material.Color.A >= 0.999f))
        {
            DrawMesh(m);
        }

        foreach (var m in renderers.Where(m => m.Material.Color.A < 0.999f).OrderByDescending(m => Vector3.DistanceSquared(m.Transform.Position, camPos)))
        {
            DrawMesh(m);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private void DrawMesh(R.MeshRenderer m)
    {
        var mat = m.Material;
        Raylib.SetShaderValue(lit, Loc(lit, litLocs, "baseColor"), mat.Color.ToVector4(), ShaderUniformDataType.Vec4);
        SetV3(lit, litLocs, "emission", mat.Emission);
        Raylib.SetShaderValue(lit, Loc(lit, litLocs, "gloss"), mat.Glossiness, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat.Texture is { } name ? Texture(name) : white;
        var world = m.Transform.LocalToWorld;
        switch (m.Mesh)
        {
            case R.PrimitiveKind.Capsule:
                {
                    // round caps whatever the scale: their height in the unit shape follows the width
                    var scale = m.Transform.LossyScale;
                    var capY = Math.Clamp(Math.Max(scale.X, scale.Z) / Math.Max(Math.Abs(scale.Y), 1e-4f), 0, 2);
                    var half = Math.Max(0, 1 - (capY * 0.5f));
                    var cap = Matrix4x4.CreateScale(1, capY, 1);
                    Raylib.DrawMesh(meshes[R.PrimitiveKind.Cylinder], material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(1, half * 2, 1) * world));
                    Raylib.DrawMesh(meshes[R.PrimitiveKind.Sphere], material, Matrix4x4.Transpose(cap * Matrix4x4.CreateTranslation(0, half, 0) * world));
                    Raylib.DrawMesh(meshes[R.PrimitiveKind.Sphere], material, Matrix4x4.Transpose(cap * Matrix4x4.CreateTranslation(0, -half, 0) * world));
                    break;
                }

            case R.PrimitiveKind.Cylinder:
            case R.PrimitiveKind.Cone:
                Raylib.DrawMesh(meshes[m.Mesh], material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                break;
            case R.PrimitiveKind.Torus:
                Raylib.DrawMesh(meshes[m.Mesh], material, Matrix4x4.Transpose(Matrix4x4.CreateRotationX(MathF.PI / 2) * world));
                break;
            default:
                Raylib.DrawMesh(meshes[m.Mesh], material, Matrix4x4.Transpose(world));
                break;
        }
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

    private void DrawVirtualControls()
    {
        var knob = controls.StickCentre + (controls.Knob * controls.StickRadius * 0.55f);
        UiPainter.Circle(controls.StickCentre, controls.StickRadius, new Color(255, 255, 255, 70), new Color(255, 255, 255, 150));
        UiPainter.Circle(knob, controls.StickRadius * 0.45f, new Color(255, 255, 255, controls.Knob == Vector2.Zero ? 150 : 210), new Color(90, 120, 200, 160));
        UiPainter.Circle(controls.JumpCentre, controls.JumpRadius, new Color(255, 190, 90, controls.JumpHeld ? 230 : 150), new Color(255, 255, 255, 170));
        Painter.Text("Jump", new Rectangle(controls.JumpCentre.X - controls.JumpRadius, controls.JumpCentre.Y - controls.JumpRadius, controls.JumpRadius * 2, controls.JumpRadius * 2), 26, Color.White, TextAlign.Center, TextVAlign.Middle, wrap: false);
    }

    private void BuildMeshes()
    {
        meshes[R.PrimitiveKind.Cube] = Upload(Raylib.GenMeshCube(1, 1, 1));
        meshes[R.PrimitiveKind.Sphere] = Upload(Raylib.GenMeshSphere(0.5f, 18, 24));
        meshes[R.PrimitiveKind.Cylinder] = Upload(Raylib.GenMeshCylinder(0.5f, 1, 24));
        meshes[R.PrimitiveKind.Cone] = Upload(Raylib.GenMeshCone(0.5f, 1, 24));
        meshes[R.PrimitiveKind.Plane] = Upload(Raylib.GenMeshPlane(1, 1, 1, 1));
        meshes[R.PrimitiveKind.Torus] = Upload(Raylib.GenMeshTorus(1f / 3f, 0.75f, 28, 14));
        meshes[R.PrimitiveKind.Capsule] = meshes[R.PrimitiveKind.Cylinder];

        static Mesh Upload(Mesh m) => m;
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
