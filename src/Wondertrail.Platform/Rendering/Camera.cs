using System.Numerics;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Rendering;

/// <summary>What a camera clears its picture with before drawing the scene.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky gradient (<see cref="RenderSettings"/>).</summary>
    Sky,

    /// <summary>The camera's <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Only depth: what was drawn before stays (overlay cameras).</summary>
    DepthOnly,
}

/// <summary>A ray from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A perspective camera looking along its object's forward (+Z) axis with +Y up and +X to the right. Screen points
/// are in pixels from the bottom-left corner of the picture; their z is the distance in front of the camera.
/// Headless the picture is 1280×720; a drawing back-end sets <see cref="PixelWidth"/> and <see cref="PixelHeight"/>
/// to its window size every frame.
/// </summary>
public sealed class Camera : Behaviour
{
    // the effects of the frame being drawn and the images lent between them, kept from frame to frame
    private readonly List<Behaviour> effects = [];
    private readonly List<RenderImage> borrowed = [];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>How the picture is cleared.</summary>
    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;

    /// <summary>The clear colour for <see cref="CameraClear.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth order; the last one's picture is on top.</summary>
    public float Depth { get; set; }

    /// <summary>True when image effects asked for a depth texture beside the picture ("_CameraDepthTexture").</summary>
    public bool DepthTextureRequested { get; set; }

    /// <summary>Width of the picture in pixels.</summary>
    public int PixelWidth { get; set; } = ReferenceScreen.Width;

    /// <summary>Height of the picture in pixels.</summary>
    public int PixelHeight { get; set; } = ReferenceScreen.Height;

    /// <summary>Width over height.</summary>
    public float Aspect => PixelHeight == 0 ? 1f : PixelWidth / (float)PixelHeight;

    /// <summary>The enabled camera tagged "MainCamera" (or else the first enabled camera), or null.</summary>
    public static Camera? Main(GameRuntime runtime)
    {
        // the enabled cameras are kept as they come and go (scripts ask for the main camera every frame)
        Camera? first = null;
        foreach (var c in EnabledOf(runtime).Walk)
        {
            if (!c.IsActiveAndEnabled || c.IsDestroyed)
            {
                continue;
            }

            if (c.CompareTag("MainCamera"))
            {
                return c;
            }

            first ??= c;
        }

        return first;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => EnabledOf(Runtime).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => EnabledOf(Runtime).Remove(this);

    private static EnabledCameras EnabledOf(GameRuntime runtime)
    {
        if (runtime.GetService<EnabledCameras>() is not { } cameras)
        {
            cameras = new EnabledCameras();
            runtime.SetService(cameras);
        }

        return cameras;
    }

    // the runtime's enabled cameras in the order they were enabled (a scene's in its tree order)
    private sealed class EnabledCameras
    {
        private readonly List<Camera> list = [];
        private Camera[] walk = [];
        private bool changed;

        public Camera[] Walk
        {
            get
            {
                if (changed)
                {
                    walk = [.. list];
                    changed = false;
                }

                return walk;
            }
        }

        public void Add(Camera camera)
        {
            list.Add(camera);
            changed = true;
        }

        public void Remove(Camera camera) => changed |= list.Remove(camera);
    }

    /// <summary>World-to-camera matrix (row vectors: <c>v * WorldToCameraMatrix</c>); ignores the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera-to-clip matrix (row vectors) with clip depth from -1 at the near plane to 1 at the far plane and
    /// w equal to the distance in front of the camera.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            var n = NearClipPlane;
            var fa = FarClipPlane;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fa + n) / (fa - n), 1,
                0, 0, -2 * fa * n / (fa - n), 0);
        }
    }

    /// <summary>World-to-clip: <see cref="WorldToCameraMatrix"/> times <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>A world point on the screen: pixels from the bottom-left, z = distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3(((clip.X / w) + 1) * 0.5f * PixelWidth, ((clip.Y / w) + 1) * 0.5f * PixelHeight, clip.W);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = CameraSpaceDirection(screen.X, screen.Y);
        var local = dir / dir.Z * screen.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through screen pixel (x, y), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = Vector3.Normalize(Vector3.Transform(CameraSpaceDirection(screen.X, screen.Y), Transform.Rotation));
        var near = ScreenToWorldPoint(new Vector3(screen, NearClipPlane));
        return new Ray(near, dir);
    }

    /// <summary>True when a behaviour on this camera's object draws an image effect (overrides OnRenderImage).</summary>
    public bool HasImageEffects
    {
        get
        {
            var components = GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (DrawsEffect(components[i]))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Runs the image effects of this camera's object (behaviours that override OnRenderImage, in component order)
    /// from <paramref name="source"/> to <paramref name="destination"/>; with none, copies the picture. A chain of
    /// several effects passes pooled temporary images between them. Called by a drawing back-end after the camera
    /// rendered; a null destination is the screen.
    /// </summary>
    public void RenderImageEffects(Graphics graphics, RenderImage source, RenderImage? destination)
    {
        var effects = this.effects;
        effects.Clear();
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (DrawsEffect(components[i]))
            {
                effects.Add((Behaviour)components[i]);
            }
        }

        var target = destination ?? graphics.Screen;
        if (effects.Count == 0)
        {
            graphics.Blit(source, target);
            return;
        }

        var current = source;
        var borrowed = this.borrowed;
        borrowed.Clear();
        for (var i = 0; i < effects.Count; i++)
        {
            var next = i == effects.Count - 1 ? target : graphics.GetTemporary(source.Width, source.Height, source.Format);
            if (next != target)
            {
                borrowed.Add(next);
            }

            try
            {
                effects[i].OnRenderImage(current, next);
            }
            catch (Exception ex)
            {
                Runtime.ReportException(ex, $"{effects[i].GetType().Name}.OnRenderImage");
            }

            current = next;
        }

        foreach (var b in borrowed)
        {
            graphics.ReleaseTemporary(b);
        }

        borrowed.Clear();
        effects.Clear();
    }

    private static bool DrawsEffect(Component c) => c is Behaviour { IsActiveAndEnabled: true, HasRenderImage: true, DrawsImageEffect: true };

    private Vector3 CameraSpaceDirection(float x, float y)
    {
        var t = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var nx = ((x / PixelWidth) * 2) - 1;
        var ny = ((y / PixelHeight) * 2) - 1;
        return new Vector3(nx * t * Aspect, ny * t, 1);
    }
}
