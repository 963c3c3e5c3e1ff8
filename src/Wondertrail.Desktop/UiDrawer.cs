/*
 * Turns the list that UiDrawList.Build makes for the runtime into Raylib calls, in list order, so
 * later items cover earlier ones. Draw picks a shader and a clip for an item, then paints it
 * itself or passes it to DrawImage or DrawRaw, which fall back to a plain shape when there is no
 * texture. The same object is registered as the runtime's measurer and picture sizer, so layout
 * and drawing share one painter and one texture cache. It needs an open window from construction
 * until Dispose, because shaders and textures live in the graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Wondertrail.Platform;
using Wondertrail.Platform.UI;
using R = Wondertrail.Platform.Rendering;

namespace Wondertrail.Desktop;

/// <summary>
/// Draws the UI toolkit's draw list in screen pixels. Pictures are either drawn by name from shapes ("rounded",
/// "pill", "circle", "frame", "card", "star", "triangle" pointing up, "triangle-down") or loaded from content/pictures/NAME.png; sliced pictures keep a quarter of
/// their size as unscaled border. Text is measured and drawn with the painter's font; the caret blinks.
/// </summary>
internal sealed class UiDrawer : ITextMeasurer, IPictureInfo, IDisposable
{
    /// <summary>
    /// A null value records a name that was looked for and has no file, so the content folder is
    /// searched once per name. The textures belong to this object and are released in Dispose.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> pictures = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly UiPainter painter;
    private readonly GameRuntime runtime;

    // plain shapes (panels, buttons, circles, rings) take their colour as it is: drawn with the usual shader they
    // would read Raylib's white texture for every pixel, which a software renderer pays for like any picture
    private readonly Shader flat = Raylib.LoadShaderFromMemory(null, FlatFragment);
    /// <summary>
    /// Mirrors whether the plain-shape shader is active. Change shader mode through Flat alone, or
    /// this goes stale and a needed switch is skipped.
    /// </summary>
    private bool flatOn;

    /// <summary>
    /// No vertex shader is passed along with this, so Raylib's default one runs, and the input must
    /// keep the name fragColor to receive its colour.
    /// </summary>
    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// The shader field is loaded before this body runs, so the window must already be open when
    /// the object is made.
    /// </summary>
    public UiDrawer(GameRuntime runtime, UiPainter painter)
    {
        this.runtime = runtime;
        this.painter = painter;
        runtime.SetService<ITextMeasurer>(this);
        runtime.SetService<IPictureInfo>(this);
    }

    /// <summary>
    /// Chooses the font by the same name test as Draw, so a width measured here matches the line
    /// drawn later. Null or another name means the painter's usual font.
    /// </summary>
    public float Width(string text, string? font, float pixelSize) => font == ReadingSettings.ReadingFontName ? painter.ReadingWidth(text, pixelSize) : painter.Width(text, pixelSize);

    public float LineHeight(string? font, float pixelSize) => pixelSize * 1.2f;

    /// <summary>
    /// Shapes stretch to whatever rectangle they get and so have no size of their own. Asking about
    /// a file picture loads its texture on first use, and a missing one gives null.
    /// </summary>
    public Vector2? SizeOf(string picture) => Shape(picture) ? null : Picture(picture) is { } t ? new Vector2(t.Width, t.Height) : null;

    public void Draw(GameRuntime rt)
    {
        foreach (var item in UiDrawList.Build(rt))
        {
            var r = new Rectangle(item.Rect.X, item.Rect.Y, item.Rect.Width, item.Rect.Height);
            var color = RaylibGraphicsDevice.Convert(item.Color);
            // Text, numbers and raw images sample a texture, which the plain shader would ignore,
            // leaving solid blocks. A choice number's discs stay on the usual shader because its
            // digit follows at once.
            Flat(item.Kind switch
            {
                UiDrawKind.Caret or UiDrawKind.Selection or UiDrawKind.SpokenWord or UiDrawKind.FocusRing => true,
                UiDrawKind.Text or UiDrawKind.ChoiceNumber or UiDrawKind.RawImage => false,
                _ => item.Picture is null || Shape(item.Picture),
            });
            if (item.Clip is { } clip)
            {
                Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }

            switch (item.Kind)
            {
                case UiDrawKind.Text when item.Text is { } layout:
                    foreach (var line in layout.Lines)
                    {
                        // Centres the glyphs in the line's height: at 20 pixels with a line height
                        // of 24, the text moves down 2.
                        var at = new Vector2(line.X, line.Y + ((layout.LineHeight - layout.PixelSize) * 0.5f));
                        if (layout.Font == ReadingSettings.ReadingFontName)
                        {
                            painter.ReadingLine(line.Text, at, layout.PixelSize, color);
                        }
                        else
                        {
                            painter.Line(line.Text, at, layout.PixelSize, color);
                        }
                    }

                    break;
                case UiDrawKind.Caret:
                    // Visible for the first 0.55 of each second: at 3.4 s the remainder 0.4 shows
                    // the caret, at 3.7 s it is hidden.
                    if (rt.Time.UnscaledTime % 1.0 < 0.55)
                    {
                        Raylib.DrawRectangleRec(r, color);
                    }

                    break;
                case UiDrawKind.Selection:
                case UiDrawKind.SpokenWord:
                    Raylib.DrawRectangleRec(r, color);
                    break;
                case UiDrawKind.ChoiceNumber when item.Label is { } digit:
                    var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
                    // The white disc goes first and is 2 pixels larger in radius, so a white rim
                    // remains around the coloured one.
                    Raylib.DrawCircleV(centre, (r.Width / 2) + 2, Raylib_cs.Color.White);
                    Raylib.DrawCircleV(centre, r.Width / 2, color);
                    var px = r.Height * 0.62f;
                    painter.Line(digit, new Vector2(centre.X - (painter.Width(digit, px) / 2), centre.Y - (px / 2)), px, Raylib_cs.Color.White);
                    break;
                case UiDrawKind.FocusRing:
                    // a dark edge on both sides keeps the ring visible on light and dark panels alike
                    Raylib.DrawRectangleRoundedLinesEx(r, 0.2f, 8, UiDrawList.FocusRingWidth + 4f, new Raylib_cs.Color(20, 20, 40, 255));
                    Raylib.DrawRectangleRoundedLinesEx(r, 0.2f, 8, UiDrawList.FocusRingWidth, color);
                    break;
                case UiDrawKind.RawImage:
                    DrawRaw(item, r, color);
                    break;
                default:
                    DrawImage(item, r, color);
                    break;
            }

            if (item.Clip is not null)
            {
                Raylib.EndScissorMode();
            }
        }

        // Leaves the usual shader active for whatever is drawn after the UI, and flatOn false for
        // the next call.
        Flat(false);
    }

    // switches between the plain-shape shader and the usual one (each switch hands the shapes so far over)
    private void Flat(bool on)
    {
        // A run of neighbouring plain items costs one switch, since repeated requests for the same
        // mode end here.
        if (on == flatOn)
        {
            return;
        }

        if (on)
        {
            Raylib.BeginShaderMode(flat);
        }
        else
        {
            Raylib.EndShaderMode();
        }

        flatOn = on;
    }

    /// <summary>
    /// Call before the window closes, while the graphics context still exists. Names cached as null
    /// have nothing to unload.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(flat);
        foreach (var t in pictures.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
    }

    /// <summary>
    /// Must agree with the cases in DrawImage: a listed name without a case there would be looked
    /// up as a file and drawn under the plain shader, losing its texture.
    /// </summary>
    private static bool Shape(string name) => UiShapes.Names.Contains(name);

    private void DrawImage(UiDrawItem item, Rectangle r, Color color)
    {
        if (item.ImageType == ImageType.Filled && item.FillAmount < 1f)
        {
            // Vertical fill keeps the bottom edge and grows upwards: with Y 0, height 100 and
            // amount 0.25 the result is Y 75, height 25. Other methods keep the left edge and grow
            // rightwards.
            r = item.FillMethod switch
            {
                FillMethod.Vertical => new Rectangle(r.X, r.Y + (r.Height * (1 - item.FillAmount)), r.Width, r.Height * item.FillAmount),
                _ => new Rectangle(r.X, r.Y, r.Width * item.FillAmount, r.Height),
            };
        }

        // Corner sizes are given for the reference screen height; at twice that height the 18 of
        // "rounded" becomes 36 pixels. The cast keeps the division from dropping its fraction.
        var scale = runtime.ScreenSize.Height / (float)ReferenceScreen.Height;
        switch (item.Picture)
        {
            case null:
                Raylib.DrawRectangleRec(r, color);
                break;
            case "rounded":
                Rounded(r, 18 * scale, color);
                break;
            case "pill":
                Rounded(r, Math.Min(r.Width, r.Height) / 2, color);
                break;
            case "circle":
                Raylib.DrawEllipse((int)(r.X + (r.Width / 2)), (int)(r.Y + (r.Height / 2)), r.Width / 2, r.Height / 2, color);
                break;
            case "star":
                Star(r, color);
                break;
            case "triangle":
                Triangle(new Vector2(r.X + (r.Width / 2), r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height), color);
                break;
            case "triangle-down":
                Triangle(new Vector2(r.X, r.Y), new Vector2(r.X + (r.Width / 2), r.Y + r.Height), new Vector2(r.X + r.Width, r.Y), color);
                break;
            case "frame":
            case "card":
                UiPainter.Frame(r, 22 * scale, color, Darker(color));
                break;
            default:
                if (Picture(item.Picture) is { } tex)
                {
                    DrawTexture(tex, r, color, item.ImageType == ImageType.Sliced, new Rectangle(0, 0, tex.Width, tex.Height));
                }
                else
                {
                    Rounded(r, 12 * scale, color);
                }

                break;
        }
    }

    private void DrawRaw(UiDrawItem item, Rectangle r, Color color)
    {
        // A render target wins over a named picture, and an item with neither usable becomes a
        // plain rectangle.
        if (item.Texture?.Native is NativeImage native)
        {
            var t = native.Target.Texture;
            var uv = item.UvRect;
            // render images are stored bottom-up: a negative height flips them as they are drawn (the drawing call
            // then reads the rows from the rectangle's top edge plus its height, so the top edge is the uv's low edge)
            var src = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, -uv.Height * t.Height);
            Raylib.DrawTexturePro(t, src, r, Vector2.Zero, 0, color);
        }
        else if (item.Picture is { } name && Picture(name) is { } tex)
        {
            // The uv values are fractions of the texture: a width of 0.5 on a 256-pixel picture
            // reads 128 pixels. The height stays positive because pictures loaded from files need
            // no flip.
            var uv = item.UvRect;
            DrawTexture(tex, r, color, false, new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height));
        }
        else
        {
            Raylib.DrawRectangleRec(r, color);
        }
    }

    private static void DrawTexture(Texture2D tex, Rectangle r, Color color, bool sliced, Rectangle src)
    {
        if (!sliced)
        {
            Raylib.DrawTexturePro(tex, src, r, Vector2.Zero, 0, color);
            return;
        }

        // The border comes from the shorter side and is equal on all four edges: a 64 by 48
        // picture gets 12 pixels.
        var b = Math.Min(tex.Width, tex.Height) / 4;
        var info = new NPatchInfo { Source = src, Left = b, Top = b, Right = b, Bottom = b, Layout = NPatchLayout.NinePatch };
        Raylib.DrawTextureNPatch(tex, info, r, Vector2.Zero, 0, color);
    }

    private static void Rounded(Rectangle r, float radius, Color color)
    {
        // Raylib wants roundness as a share of the shorter side, not pixels: radius 18 on 200 by
        // 60 gives 36 / 60 = 0.6. The inner Max avoids dividing by zero on an empty rectangle, and
        // the clamp limits an oversized radius to a full half-circle.
        var roundness = Math.Clamp(radius * 2 / Math.Max(1, Math.Min(r.Width, r.Height)), 0, 1);
        Raylib.DrawRectangleRounded(r, roundness, 10, color);
    }

    /// <summary>A five-pointed star filling the rectangle, one point up.</summary>
    private static void Star(Rectangle r, Color color)
    {
        // The centre sits below the middle because the lower tips reach only about 0.81 of the
        // radius downwards: at height 100 the top tip is at 0 and the lower ones near 97.7.
        var centre = new Vector2(r.X + (r.Width / 2), r.Y + (r.Height * 0.54f));
        var radii = new Vector2(r.Width / 2, r.Height * 0.54f);
        Vector2 Point(int i)
        {
            // Steps of 36 degrees starting straight up, as Y grows downwards; even indexes are
            // tips, odd ones the notches at 0.45 of the radius.
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var k = i % 2 == 0 ? 1f : 0.45f;
            return centre + (new Vector2(MathF.Cos(angle) * radii.X, MathF.Sin(angle) * radii.Y) * k);
        }

        // Ten triangles fan out from the centre, and Point(10) lands back on Point(0) to close the
        // outline.
        for (var i = 0; i < 10; i++)
        {
            Triangle(centre, Point(i), Point(i + 1), color);
        }
    }

    /// <summary>A filled triangle whatever the winding of its corners.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Raylib culls triangles wound clockwise on screen. With Y downwards a positive cross
        // product means clockwise: (0,0), (10,0), (0,10) gives 100, so two corners are swapped.
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Red is reduced less than green and blue, giving a warmer edge: (200, 100, 100) becomes (160,
    /// 70, 70). Alpha is kept.
    /// </summary>
    private static Color Darker(Color c) => new((byte)(c.R * 0.8f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);

    private Texture2D? Picture(string name)
    {
        if (!pictures.TryGetValue(name, out var tex))
        {
            tex = null;
            if (UiShapes.PictureFile(runtime.Content, name) is { } file)
            {
                var t = Raylib.LoadTexture(file);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                tex = t;
            }

            if (tex is null && warned.Add(name))
            {
                runtime.Log.Warning($"picture '{name}' not found in content/pictures; drawing a plain shape");
            }

            // Stored even when null, so a missing picture is not searched for again each frame; a
            // file added later is not noticed by this object.
            pictures[name] = tex;
        }

        return tex;
    }
}
