using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>What a draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>A picture (or a plain rectangle when <see cref="UiDrawItem.Picture"/> is null) tinted by the colour.</summary>
    Image,

    /// <summary>A texture by name or a live render image.</summary>
    RawImage,

    /// <summary>Laid-out text lines.</summary>
    Text,

    /// <summary>A filled rectangle behind selected characters of a focused input field.</summary>
    Selection,

    /// <summary>A filled rectangle behind the word read-aloud is saying (<see cref="Text.SpokenWord"/>).</summary>
    SpokenWord,

    /// <summary>The caret of a focused input field: a filled rectangle.</summary>
    Caret,

    /// <summary>The ring around the element that has the keyboard focus: an outline, drawn over everything.</summary>
    FocusRing,

    /// <summary>The number key of an answer in view (<see cref="UiDrawItem.Label"/>): a badge on the answer's left edge.</summary>
    ChoiceNumber,
}

/// <summary>
/// One thing to draw, with everything resolved: the screen rectangle, the final colour (tints applied) and, for
/// text, the positioned lines. A back-end draws the items of <see cref="UiDrawList.Build"/> in order, each over the
/// ones before, and needs no layout of its own.
/// </summary>
public sealed record UiDrawItem
{
    /// <summary>What the item is.</summary>
    public required UiDrawKind Kind { get; init; }

    /// <summary>The element's object.</summary>
    public required GameObject GameObject { get; init; }

    /// <summary>The graphic drawn (for a caret or selection: the input field's label).</summary>
    public Graphic? Graphic { get; init; }

    /// <summary>Where to draw, in screen pixels (for an image that keeps its picture's proportions: the fitted rectangle).</summary>
    public required UiRect Rect { get; init; }

    /// <summary>The colour to draw with.</summary>
    public required Color Color { get; init; }

    /// <summary>The root canvas's sort order.</summary>
    public int SortOrder { get; init; }

    /// <summary>The picture's name (image sprite or raw image texture), if any.</summary>
    public string? Picture { get; init; }

    /// <summary>A live texture of a raw image, if any.</summary>
    public RenderImage? Texture { get; init; }

    /// <summary>The part of a raw image's texture shown.</summary>
    public UiRect UvRect { get; init; } = new(0, 0, 1, 1);

    /// <summary>How an image fills its rectangle.</summary>
    public ImageType ImageType { get; init; }

    /// <summary>For a sliced image, whether its middle is drawn.</summary>
    public bool FillCenter { get; init; } = true;

    /// <summary>For a filled image, the part drawn.</summary>
    public float FillAmount { get; init; } = 1f;

    /// <summary>For a filled image, the direction of growth.</summary>
    public FillMethod FillMethod { get; init; }

    /// <summary>For a filled image, where growth starts.</summary>
    public int FillOrigin { get; init; }

    /// <summary>For a choice number, its digit.</summary>
    public string? Label { get; init; }

    /// <summary>For text, the positioned lines, font and pixel size.</summary>
    public TextLayout? Text { get; init; }

    /// <summary>The screen rectangle the item may not draw outside (an input field's text), or null.</summary>
    public UiRect? Clip { get; init; }
}

/// <summary>Builds the frame's list of UI draw items, back to front; the window back-end calls it in its draw phase.</summary>
public static class UiDrawList
{
    /// <summary>The highlight behind the spoken word: light yellow under dark letters, deep blue under light ones.</summary>
    public static Color SpokenWordColour(Color letters) => ReadingSettings.Luminance(letters) > 0.4f ? new Color(0.11f, 0.31f, 0.63f, 1f) : new Color(1f, 0.88f, 0.4f, 1f);

    /// <summary>Every drawn element of the runtime's canvases, in drawing order, with a focused input field's selection and caret.</summary>
    public static IReadOnlyList<UiDrawItem> Build(GameRuntime runtime, EventSystem? events = null)
    {
        events ??= runtime.GetSystem<EventSystem>();
        GrowToFit.Apply(runtime);
        var focused = events?.Selected?.GetComponent<InputField>() is { IsFocused: true, TextComponent: { } label } field ? (field, label) : default;
        var pictures = runtime.GetService<IPictureInfo>();
        var items = new List<UiDrawItem>();
        var contrast = runtime.GetService<ReadingSettings>() is { HighContrast: true };
        foreach (var (graphic, canvas) in new UiOrder().BackToFront(runtime))
        {
            var rect = graphic.RectTransform.ScreenRect;
            var color = graphic.EffectiveColor;
            var sort = canvas.SortOrder;
            if (contrast)
            {
                color = HighContrastColour(graphic, color, rect, sort, items);
            }

            switch (graphic)
            {
                case Text text:
                    var layout = text.Layout();
                    var isFocusedLabel = focused.field is not null && focused.label == text;
                    var clip = FieldClip(text, isFocusedLabel ? focused.field : null, ref layout);
                    if (isFocusedLabel && focused.field!.HasSelection)
                    {
                        items.AddRange(RangeRects(focused.field.SelectionStart, focused.field.SelectionEnd, layout).Select(r => new UiDrawItem
                        {
                            Kind = UiDrawKind.Selection,
                            GameObject = text.GameObject,
                            Graphic = text,
                            Rect = r,
                            Color = focused.field.SelectionColor,
                            SortOrder = sort,
                            Clip = clip,
                        }));
                    }

                    if (text.SpokenWord is var (wordStart, wordLength))
                    {
                        items.AddRange(RangeRects(wordStart, wordStart + wordLength, layout).Select(r => new UiDrawItem
                        {
                            Kind = UiDrawKind.SpokenWord,
                            GameObject = text.GameObject,
                            Graphic = text,
                            Rect = r,
                            Color = SpokenWordColour(color),
                            SortOrder = sort,
                            Clip = clip,
                        }));
                    }

                    items.Add(new UiDrawItem { Kind = UiDrawKind.Text, GameObject = text.GameObject, Graphic = text, Rect = rect, Color = color, SortOrder = sort, Text = layout, Clip = clip });
                    if (isFocusedLabel && !focused.field!.HasSelection)
                    {
                        var at = layout.PositionOf(focused.field.CaretPosition);
                        var width = Math.Max(1f, 2f * graphic.RectTransform.Scale.X);
                        items.Add(new UiDrawItem
                        {
                            Kind = UiDrawKind.Caret,
                            GameObject = text.GameObject,
                            Graphic = text,
                            Rect = new UiRect(at.X, at.Y, width, layout.LineHeight),
                            Color = focused.field.CaretColor,
                            SortOrder = sort,
                            Clip = clip,
                        });
                    }

                    break;
                case Image { Type: ImageType.Sliced, FillCenter: false, Sprite: null }:
                    // a sliced image with no picture has no border: without its centre nothing is left to draw
                    break;
                case Image image:
                    items.Add(new UiDrawItem
                    {
                        Kind = UiDrawKind.Image,
                        GameObject = image.GameObject,
                        Graphic = image,
                        Rect = image.PreserveRatio ? Fit(rect, image.Sprite, pictures) : rect,
                        Color = color,
                        SortOrder = sort,
                        Picture = image.Sprite,
                        ImageType = image.Type,
                        FillCenter = image.FillCenter,
                        FillAmount = Math.Clamp(image.FillAmount, 0f, 1f),
                        FillMethod = image.FillMethod,
                        FillOrigin = image.FillOrigin,
                    });
                    break;
                case RawImage raw:
                    items.Add(new UiDrawItem
                    {
                        Kind = UiDrawKind.RawImage,
                        GameObject = raw.GameObject,
                        Graphic = raw,
                        Rect = rect,
                        Color = color,
                        SortOrder = sort,
                        Picture = raw.Texture,
                        Texture = raw.Image,
                        UvRect = raw.UvRect,
                    });
                    break;
                default:
                    items.Add(new UiDrawItem { Kind = UiDrawKind.Image, GameObject = graphic.GameObject, Graphic = graphic, Rect = rect, Color = color, SortOrder = sort });
                    break;
            }
        }

        if (events is not null)
        {
            var choices = events.Choices();
            for (var i = 0; i < choices.Count && i < 9; i++)
            {
                var r = choices[i].GetComponent<RectTransform>()!.ScreenRect;
                var size = Math.Min(44f, r.Height * 0.8f);
                items.Add(new UiDrawItem
                {
                    Kind = UiDrawKind.ChoiceNumber,
                    GameObject = choices[i],
                    Rect = new UiRect(r.X - (size * 0.35f), r.Y - (size * 0.35f), size, size),
                    Color = ChoiceNumberColor,
                    SortOrder = int.MaxValue,
                    Label = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                });
            }
        }

        if (events is { FocusFromKeys: true, Selected: { ActiveInHierarchy: true } focus } && focus.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.ScreenRect;
            var pad = 3f;
            items.Add(new UiDrawItem
            {
                Kind = UiDrawKind.FocusRing,
                GameObject = focus,
                Rect = new UiRect(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad)),
                Color = FocusRingColor,
                SortOrder = int.MaxValue,
            });
        }

        return items;
    }

    /// <summary>The focus ring's colour: a warm yellow that stands out on the game's blues, greens and whites (with a dark edge drawn by the back-end).</summary>
    public static Color FocusRingColor { get; } = Color.FromBytes(255, 196, 0);

    /// <summary>The badge colour of an answer's number key: a dark navy that a white digit reads well on.</summary>
    public static Color ChoiceNumberColor { get; } = Color.FromBytes(29, 53, 87);

    /// <summary>The focus ring's width in screen pixels.</summary>
    public const float FocusRingWidth = 5f;

    // high contrast: text panels become opaque white (or black where they were dark), controls keep their colour
    // but lose any transparency, and each text is black or white, whichever stands out on what lies behind it; a text
    // with no panel behind it (over the 3D world) gets a dark backing of its own
    private static Color HighContrastColour(Graphic graphic, Color color, UiRect rect, int sort, List<UiDrawItem> items)
    {
        switch (graphic)
        {
            case Text text:
                if (PanelBehind(text.GameObject) is { } panel)
                {
                    return ReadingSettings.Luminance(HighContrastPanel(panel, panel.EffectiveColor)) > 0.4f ? Color.Black : Color.White;
                }

                if (text.Layout().Lines.Count > 0 && !string.IsNullOrWhiteSpace(text.Value))
                {
                    var bounds = text.Layout().Bounds;
                    items.Add(new UiDrawItem
                    {
                        Kind = UiDrawKind.Image,
                        GameObject = text.GameObject,
                        Rect = new UiRect(bounds.X - 10, bounds.Y - 4, bounds.Width + 20, bounds.Height + 8),
                        Color = Color.FromBytes(16, 16, 24, 230),
                        SortOrder = sort,
                        Picture = "rounded",
                    });
                }

                return Color.White;
            case Image image when IsTextPanel(image):
                return HighContrastPanel(image, color);
            default:
                return color;
        }
    }

    private static bool IsTextPanel(Image image) =>
        image.GameObject.Children.Any(c => c.ActiveInHierarchy && (c.GetComponent<Text>() is not null || c.Children.Any(g => g.GetComponent<Text>() is not null)));

    private static Color HighContrastPanel(Image image, Color color)
    {
        if (image.GameObject.GetComponent<Selectable>() is not null)
        {
            return color with { A = 1f };
        }

        return ReadingSettings.Luminance(color) > 0.3f ? Color.White : Color.FromBytes(16, 16, 24);
    }

    // the nearest drawn image up the parents that the text stands on
    private static Image? PanelBehind(GameObject go)
    {
        for (var o = go.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Image>() is { Enabled: true } image && image.GameObject.ActiveInHierarchy && image.Color.A > 0.2f && !image.PassesFocus)
            {
                return image;
            }
        }

        return null;
    }

    // the text and hint of an input field stay inside the field: a one-line text longer than its box slides left
    // so the caret stays in view while the field is being typed in, and whatever is still outside is cut off
    private static UiRect? FieldClip(Text text, InputField? typing, ref TextLayout layout)
    {
        if (text.GameObject.Parent?.GetComponent<InputField>() is not { } field || (field.TextComponent != text && field.Placeholder != text))
        {
            return null;
        }

        var box = text.RectTransform.ScreenRect;
        var shift = 0f;
        if (typing is not null && layout.Lines.Count == 1)
        {
            shift = Math.Max(0f, layout.PositionOf(typing.CaretPosition).X - (box.XMax - 2f));
            if (shift > 0)
            {
                layout = layout with { Lines = [.. layout.Lines.Select(l => l with { X = l.X - shift })] };
            }
        }

        if (field.TextComponent == text)
        {
            field.ScrollOffset = shift;
        }

        var frame = field.GetComponent<RectTransform>()?.ScreenRect ?? box;
        var left = Math.Max(frame.X, box.X - 4f);
        var right = Math.Min(frame.XMax, box.XMax + 4f);
        return new UiRect(left, frame.Y, Math.Max(0f, right - left), frame.Height);
    }

    // the rectangles behind the characters from start to end, one per line they lie on
    private static IEnumerable<UiRect> RangeRects(int start, int end, TextLayout layout)
    {
        foreach (var line in layout.Lines)
        {
            var from = Math.Max(start, line.Start);
            var to = Math.Min(end, line.Start + line.Text.Length);
            if (to > from)
            {
                var a = layout.PositionOf(from);
                var b = layout.PositionOf(to);
                yield return new UiRect(a.X, line.Y, b.X - a.X, layout.LineHeight);
            }
        }
    }

    private static UiRect Fit(UiRect rect, string? picture, IPictureInfo? pictures)
    {
        if (picture is null || pictures?.SizeOf(picture) is not { X: > 0, Y: > 0 } size || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var k = Math.Min(rect.Width / size.X, rect.Height / size.Y);
        var fitted = size * k;
        var min = rect.Center - (fitted / 2f);
        return new UiRect(min.X, min.Y, fitted.X, fitted.Y);
    }
}
