using System.Numerics;
using System.Runtime.CompilerServices;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.UI;

/// <summary>
/// At a larger reading text size, grows the boxes of the screen so that their texts fit at the full size instead of
/// clipping. A text grows its box when its parent sizes to its content (<see cref="RectTransform.FitContent"/>, and
/// every button for its caption); that parent grows to hold it, and so on up the parents that size to content. Inside
/// such a parent the content flows down: a grown child keeps its top and grows downwards, and the children laid out
/// below it (in its columns) move down with it. The outermost grown element, the panel, then grows in the direction
/// its anchors allow: one anchored at the bottom of the window grows upwards, one at the top downwards, any other
/// about its pivot (a button about its centre). It stays inside the window (it may move to), and it may not come over
/// a shown control outside it that it kept clear of at the normal size (the pause button, a way back, a neighbour
/// button). Where the full size does not fit so, the panel grows for the largest text size that does, down to no
/// growth at all; the texts then shrink back into their boxes (<see cref="TextLayout"/>), as does every text whose
/// parent cannot grow (a sign over the world, a fixed card).
/// The layout is worked out again only when something it depends on changed (shown objects, texts, sizes, the window
/// size, the reading settings); at the normal size nothing grows. Runs on the main thread, before hit tests and before
/// the draw list is built.
/// </summary>
public sealed class GrowToFit
{
    private const float Step = 0.05f;

    // the least gap, in reference units, kept between a grown panel and what it moves out of its way
    private const float Margin = 10f;
    private readonly List<RectTransform> grown = [];
    private readonly List<(RectTransform Rect, UiRect Before)> controls = [];
    private readonly List<(GameObject Text, UiRect Line)> texts = [];
    private readonly List<Canvas> canvases = [];
    private int signature;
    private bool laidOut;

    /// <summary>
    /// Grows (or un-grows) the screen's boxes for the runtime's reading settings, if anything changed since the last
    /// call. The cover checks and tests call it after changing the window size or the reading settings themselves.
    /// </summary>
    public static void Apply(GameRuntime runtime)
    {
        if (runtime.GetService<GrowToFit>() is not { } fit)
        {
            if (runtime.GetService<ReadingSettings>() is not { TextScale: > 1f })
            {
                return;
            }

            fit = new GrowToFit();
            runtime.SetService(fit);
        }

        fit.Run(runtime);
    }

    /// <summary>True when the element grows to fit what it holds: marked so, or a button (which fits its caption).</summary>
    public static bool SizesToContent(RectTransform? rect) => rect is not null && (rect.FitContent || rect.GetComponent<Button>() is not null);

    private void Run(GameRuntime runtime)
    {
        var reading = runtime.GetService<ReadingSettings>();
        var textScale = reading?.TextScale ?? 1f;
        if (textScale <= 1f)
        {
            if (laidOut)
            {
                Clear();
                laidOut = false;
            }

            return;
        }

        UiOrder.RootCanvases(runtime, canvases);
        var measurer = runtime.GetService<ITextMeasurer>() ?? HeadlessTextMeasurer.Shared;
        var hash = new HashCode();
        hash.Add(runtime.ScreenSize);
        hash.Add(textScale);
        hash.Add(reading!.ReadingFont);
        hash.Add(RuntimeHelpers.GetHashCode(measurer));
        foreach (var canvas in canvases)
        {
            Sign(canvas.GameObject, ref hash);
        }

        var now = hash.ToHashCode();
        if (laidOut && now == signature)
        {
            return;
        }

        Clear();
        var font = reading.ReadingFont ? ReadingSettings.ReadingFontName : null;
        var panels = new List<RectTransform>();
        foreach (var canvas in canvases)
        {
            FindPanels(canvas.GameObject, panels);
        }

        controls.Clear();
        texts.Clear();
        foreach (var canvas in canvases)
        {
            FindControls(canvas.GameObject, false);
        }

        var window = new UiRect(0, 0, runtime.ScreenSize.Width, runtime.ScreenSize.Height);
        var context = new Context(textScale, measurer, font);
        foreach (var panel in panels)
        {
            Fit(panel, context, window);
        }

        signature = now;
        laidOut = true;
    }

    private void Clear()
    {
        foreach (var rect in grown)
        {
            rect.GrownSize = Vector2.Zero;
            rect.GrownShift = Vector2.Zero;
        }

        grown.Clear();
    }

    // grows the panel for the largest text size (in the steps the text layout takes) at which it stays in the window
    // and comes over no control it kept clear of: first in the direction its anchors give, then downwards or upwards
    private void Fit(RectTransform panel, Context context, UiRect window)
    {
        var before = panel.ScreenRect;
        var ways = new List<float> { Fixed(panel, 1) };
        ways.AddRange(new[] { 0f, 1f }.Where(w => !ways.Contains(w)));
        for (var k = context.Scale; k > 1f + 1e-3f; k -= Step)
        {
            var measured = Measure(panel, k, context, true);
            if (measured.Planned == measured.Before && measured.Kids is null)
            {
                return;
            }

            foreach (var way in ways)
            {
                var node = measured.Copy();
                var grownBy = node.Planned.Size - before.Size;
                var atStart = before.Min - node.Planned.Min;
                node.Move(new Vector2(atStart.X - (grownBy.X * Fixed(panel, 0)), atStart.Y - (grownBy.Y * way)));
                if (!Keep(node, before, window))
                {
                    continue;
                }

                // what it moves out of its way keeps its gap, or where that does not fit, comes as near as a margin
                foreach (var margin in (ReadOnlySpan<float>)[float.MaxValue, Margin * panel.Scale.Y])
                {
                    var pushed = Push(panel, node, margin);
                    if (pushed.Any(p => !Inside(p.Planned, window)) || CoversAControl(node, panel, pushed))
                    {
                        continue;
                    }

                    var (parentRect, parentScale) = panel.ParentFrame();
                    Place(node, parentRect, parentScale);
                    foreach (var p in pushed)
                    {
                        Place(p, parentRect, parentScale);
                    }

                    return;
                }
            }
        }
    }

    // the panels and controls beside the panel (under the same parent) that the grown panel would come over: those
    // below it in its columns move down, keeping the gap they had up to the margin given, and those above it move up
    private static List<Node> Push(RectTransform panel, Node node, float margin)
    {
        var pushed = new List<Node>();
        var before = node.Before;
        var planned = node.Planned;
        foreach (var sibling in panel.GameObject.Parent?.Children ?? [])
        {
            if (sibling == panel.GameObject || !sibling.ActiveSelf || sibling.GetComponent<RectTransform>() is not { } rect
                || (!SizesToContent(rect) && sibling.GetComponent<Selectable>() is null) || Stretched(rect, 1))
            {
                continue;
            }

            var r = rect.ScreenRect;
            if (!Covers(planned, r) || Covers(before, r) || !SameColumn(before, r))
            {
                continue;
            }

            var moved = new Node(rect, r);
            if (r.Center.Y >= before.YMax - 0.5f)
            {
                moved.Move(new Vector2(0, planned.YMax + Math.Clamp(r.Y - before.YMax, 0f, margin) - r.Y));
                pushed.Add(moved);
            }
            else if (r.Center.Y <= before.Y + 0.5f)
            {
                moved.Move(new Vector2(0, planned.Y - Math.Clamp(before.Y - r.YMax, 0f, margin) - r.YMax));
                pushed.Add(moved);
            }
        }

        return pushed;
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    // the fraction of the panel's size (per axis) that stays where it was: its anchored edge, or its pivot
    private static float Fixed(RectTransform rect, int axis)
    {
        var min = Axis(rect.AnchorMin, axis);
        return min == Axis(rect.AnchorMax, axis) && (min == 0f || min == 1f) ? min : Axis(rect.Pivot, axis);
    }

    // moves the grown panel into the window, as far as its box at the normal size lay inside it; false when it is too big
    private static bool Keep(Node node, UiRect before, UiRect window)
    {
        var left = Math.Min(window.X, before.X);
        var top = Math.Min(window.Y, before.Y);
        var right = Math.Max(window.XMax, before.XMax);
        var bottom = Math.Max(window.YMax, before.YMax);
        var p = node.Planned;
        if (p.Width > right - left + 0.5f || p.Height > bottom - top + 0.5f)
        {
            return false;
        }

        var dx = p.X < left ? left - p.X : p.XMax > right ? right - p.XMax : 0f;
        var dy = p.Y < top ? top - p.Y : p.YMax > bottom ? bottom - p.YMax : 0f;
        node.Move(new Vector2(dx, dy));
        return true;
    }

    // the grown panel, or a control inside it or moved by it, comes over a shown control outside them that it kept
    // clear of, or a control of them comes over a line of a text outside them (a title the way back now hides)
    private bool CoversAControl(Node node, RectTransform panel, List<Node> pushed)
    {
        var mine = new List<(UiRect Before, UiRect Planned, bool Control)>();
        node.Collect(mine, true);
        foreach (var p in pushed)
        {
            p.Collect(mine, true);
        }

        bool Outside(GameObject go) => !EventSystem.IsUnder(go, panel.GameObject) && !pushed.Any(p => EventSystem.IsUnder(go, p.Rect.GameObject));
        foreach (var (rect, before) in controls)
        {
            if (rect != panel && Outside(rect.GameObject))
            {
                var now = rect.ScreenRect;
                if (mine.Any(m => Covers(m.Planned, now) && !Covers(m.Before, before)))
                {
                    return true;
                }
            }
        }

        foreach (var (text, line) in texts)
        {
            if (Outside(text) && mine.Any(m => m.Control && Covers(m.Planned, line) && !Covers(m.Before, line)))
            {
                return true;
            }
        }

        return false;
    }

    // any shared area counts, as the scene checks count it
    private static bool Covers(UiRect a, UiRect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > 0.01f && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > 0.01f;

    // the box an element needs at text size k, with the boxes its children need; the content flows down
    private static Node Measure(RectTransform rect, float k, Context context, bool inFlow)
    {
        var before = rect.ScreenRect;
        var node = new Node(rect, before);
        if (rect.GetComponent<Text>() is { } text && inFlow)
        {
            node.Planned = context.Needed(text, before, k);
        }

        if (!SizesToContent(rect))
        {
            return node;
        }

        var kids = new List<Node>();
        foreach (var child in rect.GameObject.Children)
        {
            if (child.ActiveSelf && child.GetComponent<RectTransform>() is { } r)
            {
                var kid = Measure(r, k, context, true);

                // in the flow a grown child keeps its top
                kid.Move(new Vector2(0, kid.Before.Y - kid.Planned.Y));
                kids.Add(kid);
            }
        }

        // each child moves down by the most that a grown child above it, in its columns, grew at its bottom
        kids.Sort((a, b) => a.Before.Center.Y.CompareTo(b.Before.Center.Y));
        var down = new float[kids.Count];
        for (var j = 0; j < kids.Count; j++)
        {
            var below = kids[j];
            if (Stretched(below.Rect, 1))
            {
                continue;
            }

            for (var i = 0; i < j; i++)
            {
                var above = kids[i];
                var grewBy = above.Planned.YMax + down[i] - above.Before.YMax;
                if (grewBy > 0f && below.Before.Center.Y >= above.Before.YMax - 0.5f && SameColumn(above.Before, below.Before))
                {
                    down[j] = Math.Max(down[j], grewBy);
                }
            }
        }

        var changed = false;
        var was = new Bounds();
        var now = new Bounds();
        for (var j = 0; j < kids.Count; j++)
        {
            var kid = kids[j];
            kid.Move(new Vector2(0, down[j]));
            var moved = kid.Planned != kid.Before || kid.Kids is not null;
            changed |= moved;
            was.Add(kid.Rect, kid.Before, moved);
            now.Add(kid.Rect, kid.Planned, moved);
        }

        if (!changed)
        {
            return node;
        }

        // the box grows by as much as its content reaches further than before; its own text may ask more
        var left = Math.Max(0f, was.Left - now.Left);
        var top = Math.Max(0f, was.Top - now.Top);
        var right = Math.Max(0f, now.Right - was.Right);
        var bottom = Math.Max(0f, now.Bottom - was.Bottom);
        var own = node.Planned;
        var box = UiRect.FromMinMax(
            new Vector2(Math.Min(own.X, before.X - left), Math.Min(own.Y, before.Y - top)),
            new Vector2(Math.Max(own.XMax, before.XMax + right), Math.Max(own.YMax, before.YMax + bottom)));
        node.Planned = box;

        // children stretched with the box (a backing) stretch with its growth
        foreach (var kid in kids)
        {
            if (kid.Planned == kid.Before && kid.Kids is null)
            {
                kid.Planned = kid.Follow(before, box);
            }
        }

        node.Kids = kids;
        return node;
    }

    // one of the two stands under the other: its centre lies within the other's width
    private static bool SameColumn(UiRect a, UiRect b) =>
        (a.Center.X >= b.X && a.Center.X <= b.XMax) || (b.Center.X >= a.X && b.Center.X <= a.XMax);

    private static bool Stretched(RectTransform rect, int axis) => Axis(rect.AnchorMin, axis) != Axis(rect.AnchorMax, axis);

    private void Place(Node node, UiRect parentRect, Vector2 parentScale)
    {
        node.Rect.GrowTo(node.Planned, parentRect, parentScale);
        grown.Add(node.Rect);
        if (node.Kids is null)
        {
            return;
        }

        var local = new Vector2(node.Rect.Transform.LocalScale.X, node.Rect.Transform.LocalScale.Y);
        foreach (var kid in node.Kids)
        {
            Place(kid, node.Planned, parentScale * local);
        }
    }

    // what the layout depends on: the shown objects and their boxes, texts and scales
    private static void Sign(GameObject go, ref HashCode hash)
    {
        hash.Add(RuntimeHelpers.GetHashCode(go));

        // a label that follows a point of the world moves every frame and never grows
        if (go.GetComponent<WorldLabel>() is not null)
        {
            return;
        }

        if (go.GetComponent<RectTransform>() is { } r)
        {
            hash.Add(r.AnchorMin);
            hash.Add(r.AnchorMax);
            hash.Add(r.Pivot);
            hash.Add(r.AnchoredPosition);
            hash.Add(r.SizeDelta);
            hash.Add(r.FitContent);
            hash.Add(go.Transform.LocalScale);
        }

        if (go.GetComponent<Text>() is { } t)
        {
            hash.Add(t.Value);
            hash.Add(t.FontSize);
            hash.Add(t.Wrap);
            hash.Add(t.BestFit);
            hash.Add(t.Enabled);
            hash.Add(t.Alignment);
            hash.Add(t.LineSpacing);
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf)
            {
                Sign(child, ref hash);
            }
            else
            {
                hash.Add(0);
            }
        }
    }

    // the outermost elements that size to content, in drawing order; a label that follows the world never grows
    private static void FindPanels(GameObject go, List<RectTransform> found)
    {
        foreach (var child in go.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<WorldLabel>() is not null)
            {
                continue;
            }

            var rect = child.GetComponent<RectTransform>();
            if (SizesToContent(rect) && !SizesToContent(go.GetComponent<RectTransform>()))
            {
                found.Add(rect!);
            }

            FindPanels(child, found);
        }
    }

    // a control: anything a press reaches (a button, a switch, the read-aloud icon)
    private static bool Presses(GameObject go) => go.Components.Any(c => c is ISubmitHandler or IPointerClickHandler);

    // the shown controls, and the texts outside them, that a grown panel may not come over; labels that follow the
    // world move every frame and are left out
    private void FindControls(GameObject go, bool inControl)
    {
        foreach (var child in go.Children)
        {
            if (!child.ActiveSelf || child.GetComponent<WorldLabel>() is not null)
            {
                continue;
            }

            var control = Presses(child);
            if (control && child.GetComponent<RectTransform>() is { } r)
            {
                controls.Add((r, r.ScreenRect));
            }
            else if (!inControl && child.GetComponent<Text>() is { Enabled: true } t && !string.IsNullOrWhiteSpace(t.Value))
            {
                var layout = t.Layout();
                foreach (var line in layout.Lines)
                {
                    texts.Add((child, new UiRect(line.X, line.Y, line.Width, layout.LineHeight)));
                }
            }

            FindControls(child, inControl || control);
        }
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    private sealed record Context(float Scale, ITextMeasurer Measurer, string? Font)
    {
        // the box a text needs at size k with its own line spacing (larger letters win over wide lines), grown away
        // from the side it is aligned to; a wrapped text keeps its width
        public UiRect Needed(Text text, UiRect box, float k)
        {
            if (!text.Enabled || text.BestFit || string.IsNullOrWhiteSpace(text.Value) || box.Width <= 0f)
            {
                return box;
            }

            var pixelScale = text.RectTransform.Scale.Y;
            var size = Math.Max(text.FontSize, (int)MathF.Round(text.FontSize * k));
            var pixels = size * pixelScale;
            var font = Font ?? text.Font;
            var lines = TextLayout.Break(text.Value, box.Width, pixels, text.Wrap, font, Measurer);
            var height = Measurer.LineHeight(font, pixels) * text.LineSpacing * lines.Count;
            var width = text.Wrap ? box.Width : lines.Max(l => Measurer.Width(l.Text, font, pixels));
            var extra = new Vector2(width > box.Width + 0.01f ? width - box.Width + 0.5f : 0f, height > box.Height + 0.01f ? height - box.Height + 0.5f : 0f);
            if (extra == Vector2.Zero)
            {
                return box;
            }

            var anchor = text.Anchor;
            return new UiRect(box.X - (extra.X * anchor.X), box.Y - (extra.Y * anchor.Y), box.Width + extra.X, box.Height + extra.Y);
        }
    }

    private sealed class Node(RectTransform rect, UiRect before)
    {
        public RectTransform Rect { get; } = rect;

        public UiRect Before { get; } = before;

        public UiRect Planned { get; set; } = before;

        public List<Node>? Kids { get; set; }

        public Node Copy() => new(Rect, Before) { Planned = Planned, Kids = Kids?.Select(k => k.Copy()).ToList() };

        public void Move(Vector2 by)
        {
            if (by == Vector2.Zero)
            {
                return;
            }

            Planned = new UiRect(Planned.X + by.X, Planned.Y + by.Y, Planned.Width, Planned.Height);
            foreach (var kid in Kids ?? [])
            {
                kid.Move(by);
            }
        }

        // where an unchanged child lands when its parent goes from one box to another: its stretched sides follow
        public UiRect Follow(UiRect from, UiRect to)
        {
            var min = Before.Min;
            var max = Before.Max;
            for (var axis = 0; axis < 2; axis++)
            {
                if (Stretched(Rect, axis))
                {
                    var delta0 = Axis(to.Min, axis) - Axis(from.Min, axis);
                    var delta1 = Axis(to.Max, axis) - Axis(from.Max, axis);
                    var a0 = Axis(Rect.AnchorMin, axis);
                    var a1 = Axis(Rect.AnchorMax, axis);
                    SetAxis(ref min, axis, Axis(min, axis) + (delta0 * (1f - a0)) + (delta1 * a0));
                    SetAxis(ref max, axis, Axis(max, axis) + (delta0 * (1f - a1)) + (delta1 * a1));
                }
            }

            return UiRect.FromMinMax(min, max);
        }

        // this element and the controls under it, before and as planned
        public void Collect(List<(UiRect Before, UiRect Planned, bool Control)> into, bool self)
        {
            var control = Presses(Rect.GameObject);
            if (self || control)
            {
                into.Add((Before, Planned, control));
            }

            foreach (var kid in Kids ?? [])
            {
                kid.Collect(into, false);
            }
        }
    }

    // the extent of children, leaving out the sides of unchanged children that stretch with the parent
    private struct Bounds()
    {
        public float Left { get; private set; } = float.MaxValue;

        public float Top { get; private set; } = float.MaxValue;

        public float Right { get; private set; } = float.MinValue;

        public float Bottom { get; private set; } = float.MinValue;

        public void Add(RectTransform rect, UiRect r, bool grown)
        {
            if (grown || !Stretched(rect, 0))
            {
                Left = Math.Min(Left, r.X);
                Right = Math.Max(Right, r.XMax);
            }

            if (grown || !Stretched(rect, 1))
            {
                Top = Math.Min(Top, r.Y);
                Bottom = Math.Max(Bottom, r.YMax);
            }
        }
    }
}
