using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Bloom and god rays over the camera's picture, through the five passes of "Hidden/PostProcess" (0 composite,
/// 1 down-sample, 2 bright pass, 3 one-direction blur, 4 god-ray march). The bloom works at an eighth of the
/// picture size and the rays at a quarter; every intermediate image is a pooled temporary returned each frame. The
/// passes hand the glow on as one image (the last blur mixes and weighs the bloom, the second ray march adds it to
/// the rays), so the composite reads two images for every window pixel: the picture and the glow.
/// With the player's glow switch off (<see cref="ScreenEffects"/>) the effect sits out: the camera draws straight to
/// the window.
/// </summary>
public class PostProcess : Behaviour
{
    public Shader? PostProcessShader;
    public float BloomThreshold = 1.0f;
    public float BloomExtra = 0.1f;
    public float BloomAmount = 4.0f;

    /// <summary>The most bloom drawn while the "less glare" setting is on.</summary>
    public const float GentleBloom = 0.5f;
    public float BloomSpread = 6.0f;
    public Light? _sunLight;
    public float GodRayGlow = 0.1f;
    public float GodRayAmount = 1.0f;
    public float GodRayLength = 1.0f;
    public int GodRaySteps = 10;

    private Material? _postProcessMaterial;
    private RenderImage? _bloomThresholdTexture;
    private RenderImage? _bloomThresholdTextureMip1;
    private RenderImage? _bloomThresholdTextureMip2;
    private RenderImage? _bloomBlurX;
    private RenderImage? _bloomBlurY;
    private RenderImage? _godrayBlur1;
    private RenderImage? _godrayBlur2;
    private Camera? _thisCamera;
    private bool _initialized;

    /// <summary>True once the material is made.</summary>
    public bool Initialized => _initialized;

    /// <summary>The material the passes draw with (null before set-up or when the shader is missing).</summary>
    public Material? EffectMaterial => _postProcessMaterial;

    /// <summary>Runs the set-up (once).</summary>
    public void OnActivate() => Initialize();

    protected override void Start() => Initialize();

    protected override void OnEnable() => Initialize();

    protected override void OnDisable()
    {
        CleanUpTextures();
        _initialized = false;
    }

    /// <summary>With the glow switch off the camera draws straight to the window: no picture to copy through.</summary>
    protected override bool DrawsImageEffect => ScreenEffects.On(Runtime);

    protected override void OnRenderImage(RenderImage source, RenderImage destination)
    {
        var graphics = Graphics.Of(Runtime);
        if (!_initialized || _postProcessMaterial is not { } m || _thisCamera is not { } cam || !ScreenEffects.On(Runtime))
        {
            graphics.Blit(source, destination);
            return;
        }

        var w = source.Width;
        var h = source.Height;
        SetScreen(m, w / 2, h / 2);
        m.SetFloat("_BloomThreshold", BloomThreshold);
        m.SetFloat("_BloomExtra", BloomExtra);

        var sun = _sunLight;
        m.SetVector("_SunDir", sun is null ? Vector4.Zero : new Vector4(sun.Transform.Forward, 0));
        m.SetVector("_ViewDirTL", ViewDir(cam, 0, h, w, h));
        m.SetVector("_ViewDirTR", ViewDir(cam, w, h, w, h));
        m.SetVector("_ViewDirBL", ViewDir(cam, 0, 0, w, h));
        m.SetVector("_ViewDirBR", ViewDir(cam, w, 0, w, h));

        _bloomThresholdTexture = graphics.GetTemporary(w / 2, h / 2, RenderImageFormat.RgbaHalf);
        graphics.Blit(source, _bloomThresholdTexture, m, 2);

        SetScreen(m, w / 4, h / 4);
        _bloomThresholdTextureMip1 = graphics.GetTemporary(w / 4, h / 4, RenderImageFormat.RgbaHalf);
        graphics.Blit(_bloomThresholdTexture, _bloomThresholdTextureMip1, m, 1);

        SetScreen(m, w / 8, h / 8);
        _bloomThresholdTextureMip2 = graphics.GetTemporary(w / 8, h / 8, RenderImageFormat.RgbaHalf);
        graphics.Blit(_bloomThresholdTextureMip1, _bloomThresholdTextureMip2, m, 1);

        _bloomBlurX = graphics.GetTemporary(w / 8, h / 8, DefaultHdr);
        _bloomBlurY = graphics.GetTemporary(w / 8, h / 8, DefaultHdr);

        // a child who asked for less glare gets a soft bloom and no god rays, however the scene sets them
        var calm = Runtime.Prefs.GetInt(State.PrefKeys.NoGlare) == 1;
        var bloomAmount = calm ? Math.Min(BloomAmount, GentleBloom) : BloomAmount;
        var godRayAmount = calm ? 0f : GodRayAmount;

        m.SetFloat("_BloomMix", 0);
        m.SetFloat("_BloomWeight", 1);
        m.SetFloat("_BlurSpread", 1);
        m.SetVector("_BlurDir", new Vector4(1, 0, 0, 0));
        graphics.Blit(_bloomThresholdTextureMip1, _bloomBlurX, m, 3);
        m.SetVector("_BlurDir", new Vector4(0, 1, 0, 0));
        graphics.Blit(_bloomBlurX, _bloomBlurY, m, 3);

        graphics.Blit(_bloomBlurY, _bloomThresholdTextureMip2);

        m.SetFloat("_BlurSpread", BloomSpread);
        m.SetVector("_BlurDir", new Vector4(1, 0, 0, 0));
        graphics.Blit(_bloomBlurY, _bloomBlurX, m, 3);
        // the last blur mixes in the first blur's image and weighs the bloom: one image of bloom from here on
        m.SetVector("_BlurDir", new Vector4(0, 1, 0, 0));
        m.SetTexture("_BloomTex2", _bloomThresholdTextureMip2);
        m.SetFloat("_BloomMix", BloomMix);
        m.SetFloat("_BloomWeight", bloomAmount * 0.25f);
        graphics.Blit(_bloomBlurX, _bloomBlurY, m, 3);
        // the earlier blurs of the next frame must not have an image of this one bound, which may be their target
        m.SetTexture("_BloomTex2", graphics.BlackTexture);
        m.SetTexture("_BloomTex", _bloomBlurY);
        var glow = _bloomBlurY;

        if (sun is not null)
        {
            m.SetMatrix("_CameraVPMatrix", cam.WorldToCameraMatrix * cam.ProjectionMatrix);
            var far = cam.Transform.Position - (sun.Transform.Forward * 10000f);
            var screen = cam.WorldToScreenPoint(far);
            // the camera's screen points are in its own pixels; the source is its picture, so this is x / W, y / H
            m.SetVector("_GodRayScreenPos", new Vector4(screen.X / cam.PixelWidth, screen.Y / cam.PixelHeight, screen.Z, 0));

            _godrayBlur1 = graphics.GetTemporary(w / 4, h / 4, RenderImageFormat.RgbaHalf);
            _godrayBlur2 = graphics.GetTemporary(w / 4, h / 4, RenderImageFormat.RgbaHalf);

            m.SetInt("_GodRaySteps", GodRaySteps);
            m.SetFloat("_GodRayLength", GodRayLength);
            m.SetFloat("_GodRayFalloff", 1);
            var c = sun.Color;
            m.SetVector("_GodrayGlow", new Vector4(c.R, c.G, c.B, c.A) * sun.Intensity * GodRayGlow);
            m.SetTexture("_GodRayTex", _bloomThresholdTextureMip1);
            m.SetFloat("_GodRayCarry", 0);
            m.SetFloat("_GodRayWeight", 1);
            m.SetFloat("_BloomAdd", 0);
            graphics.Blit(source, _godrayBlur1, m, 4);

            // the second march carries half of the first, weighs the rays and adds the bloom: the whole glow
            m.SetFloat("_GodRayLength", GodRayLength / GodRaySteps * 3);
            m.SetFloat("_GodRayFalloff", 1f / GodRaySteps);
            m.SetVector("_GodrayGlow", Vector4.Zero);
            m.SetTexture("_GodRayTex", _godrayBlur1);
            m.SetFloat("_GodRayCarry", 0.5f);
            m.SetFloat("_GodRayWeight", godRayAmount);
            m.SetFloat("_BloomAdd", 1);
            graphics.Blit(source, _godrayBlur2, m, 4);
            glow = _godrayBlur2;
        }

        m.SetTexture("_GlowTex", glow);
        graphics.Blit(source, destination, m, 0);

        CleanUpTextures();
    }

    /// <summary>Returns every intermediate image of the frame to the pool.</summary>
    public void CleanUpTextures()
    {
        if (GameObject.Scene is null)
        {
            return;
        }

        var graphics = Graphics.Of(Runtime);
        graphics.ReleaseTemporary(_bloomThresholdTexture);
        graphics.ReleaseTemporary(_bloomThresholdTextureMip1);
        graphics.ReleaseTemporary(_bloomThresholdTextureMip2);
        graphics.ReleaseTemporary(_bloomBlurX);
        graphics.ReleaseTemporary(_bloomBlurY);
        graphics.ReleaseTemporary(_godrayBlur1);
        graphics.ReleaseTemporary(_godrayBlur2);
        _bloomThresholdTexture = null;
        _bloomThresholdTextureMip1 = null;
        _bloomThresholdTextureMip2 = null;
        _bloomBlurX = null;
        _bloomBlurY = null;
        _godrayBlur1 = null;
        _godrayBlur2 = null;
    }

    // the share of the first, narrow blur in the bloom (the rest is the wide one)
    private const float BloomMix = 0.4f;

    // the engine's high-dynamic-range default is half floats
    private const RenderImageFormat DefaultHdr = RenderImageFormat.RgbaHalf;

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _thisCamera = GetComponent<Camera>();
        if (_thisCamera is not null)
        {
            _thisCamera.DepthTextureRequested = true;
        }

        PostProcessShader ??= Graphics.Of(Runtime).FindShader("Hidden/PostProcess");
        if (PostProcessShader is null)
        {
            Runtime.Log.Error("#ERROR# Hidden/PostProcess Shader not found");
            return;
        }

        _postProcessMaterial = new Material(PostProcessShader) { DontSave = true };
        _initialized = true;
    }

    private static void SetScreen(Material m, int w, int h)
    {
        m.SetFloat("_ScreenX", w);
        m.SetFloat("_ScreenY", h);
        m.SetVector("_OneOverScreenSize", new Vector4(1f / w, 1f / h, 0, 0));
    }

    private static Vector4 ViewDir(Camera cam, float x, float y, int w, int h)
    {
        var ray = cam.ScreenPointToRay(new Vector2(x / w * cam.PixelWidth, y / h * cam.PixelHeight));
        return new Vector4(ray.Direction, 0);
    }
}
