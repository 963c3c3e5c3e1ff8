using Wondertrail.Game.Scripts.Presentation;
using Wondertrail.Platform;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.Scenes.Data;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// No panel or bubble covers a button that must always answer a click (the pause buttons, the ways back and the
/// buttons Escape presses), and each lies inside the window. An element that catches clicks and is drawn in front of such a button over part of it
/// takes the click instead, and one drawn behind it has part of it hidden by the button (a bubble's text under the
/// pause button), so the check lays the scene out at 1280×720 and at 1024×768 and reports every such overlap, shown
/// or hidden when the scene starts (a bubble shown later still meets the button then). A button that sits wholly on a
/// card behind it is placed there, and the buttons of a pause panel sit over everything behind the panel; neither
/// counts. What lies behind such a button counts whether or not it takes clicks (a title's or a bubble's lines, a
/// portrait), measured where it really draws; camera and video pictures are backdrops and do not. The pause
/// panel a pause button opens, the out-of-gems notices, the grown-up check of outside links and the on-screen
/// keyboard are left out: they are meant to sit over everything until they are closed. Another button on the same spot is an alternative shown at another time, not a cover, except over the pause
/// button, which is shown all through play.
/// </summary>
public sealed class CoverCheck : IWholeGameCheck
{
    /// <summary>The window sizes the layout is checked at.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Sizes = [ReferenceScreen.Pixels, (1024, 768)];

    /// <inheritdoc />
    public IEnumerable<string> Check(Scene scene, string sceneName) => AtEachSize(scene, size => Covers(scene, sceneName, size));

    /// <summary>
    /// The problems <paramref name="check"/> finds with the scene laid out at each of <see cref="Sizes"/>, sorted
    /// and without repeats. Text is measured with the window font's widths where the runtime has no window to measure
    /// with (the fixed-width stand-in only where no font file is found); the window size and the measurer the scene
    /// had are given back afterwards.
    /// </summary>
    public static IReadOnlyCollection<string> AtEachSize(Scene scene, Func<(int Width, int Height), IEnumerable<string>> check)
    {
        var runtime = scene.Runtime;
        var kept = runtime.ScreenSize;
        var measurer = runtime.GetService<ITextMeasurer>();
        if (measurer is null or HeadlessTextMeasurer && FontFileMeasurer.ForMainFont is { } font)
        {
            runtime.SetService<ITextMeasurer>(font);
        }

        try
        {
            var problems = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var size in Sizes)
            {
                runtime.ScreenSize = size;
                GrowToFit.Apply(runtime);
                problems.UnionWith(check(size));
            }

            return problems;
        }
        finally
        {
            runtime.ScreenSize = kept;
            runtime.SetService(measurer ?? HeadlessTextMeasurer.Shared);
            GrowToFit.Apply(runtime);
        }
    }

    private static IEnumerable<string> Covers(Scene scene, string sceneName, (int Width, int Height) size)
    {
        var order = BackToFront(scene);
        var pauses = scene.AllObjects().SelectMany(o => o.Components.OfType<PauseScript>()).ToList();
        var modal = ModalPanels(scene);
        var always = AlwaysThere(scene, sceneName, pauses);
        foreach (var button in always)
        {
            var index = order.FindIndex(g => g.GameObject == button);
            if (index < 0)
            {
                continue;
            }

            var rect = button.GetComponent<RectTransform>()!.ScreenRect;
            var inModal = modal.Any(m => WayBackCheck.IsUnder(button, m));

            // the pause button is shown all through play, so no other button may share its spot; elsewhere another
            // button on the same spot is an alternative shown at another time
            var shownThroughout = pauses.Any(p => p.pauseButton == button);

            // the card the button sits on, drawn in front of what lies behind it
            var card = order.FindLastIndex(index, g => g.GameObject != button && WayBackCheck.IsUnder(button, g.GameObject) && Inside(rect, g.RectTransform.ScreenRect));
            if (rect.X < -1f || rect.Y < -1f || rect.XMax > size.Width + 1f || rect.YMax > size.Height + 1f)
            {
                yield return $"{sceneName}: at {size.Width}x{size.Height} the button {button.Path} is partly outside the window";
            }

            for (var i = 0; i < order.Count; i++)
            {
                var other = order[i];
                if (i == index || (!other.RaycastTarget && (i > index || other is RawImage)) || WayBackCheck.IsUnder(other.GameObject, button) || WayBackCheck.IsUnder(button, other.GameObject)
                    || modal.Any(m => WayBackCheck.IsUnder(other.GameObject, m))
                    || (!shownThroughout && other.GameObject.GetComponentInParent<Selectable>() is not null))
                {
                    continue;
                }

                var r = Drawn(other);
                var w = Math.Min(rect.XMax, r.XMax) - Math.Max(rect.X, r.X);
                var h = Math.Min(rect.YMax, r.YMax) - Math.Max(rect.Y, r.Y);
                if (w <= 1f || h <= 1f || (i < index && (inModal || i < card || Inside(rect, r))))
                {
                    continue;
                }

                // in front it takes the button's clicks; behind, the button hides part of it
                yield return i > index
                    ? $"{sceneName}: at {size.Width}x{size.Height} {other.GameObject.Path} covers the button {button.Path}"
                    : $"{sceneName}: at {size.Width}x{size.Height} the button {button.Path} lies over {other.GameObject.Path}";
            }
        }
    }

    // where a graphic really draws: a text's lines, not its whole box
    private static UiRect Drawn(Graphic graphic) =>
        graphic is Text text ? (string.IsNullOrWhiteSpace(text.Value) ? default : text.Layout().Bounds) : graphic.RectTransform.ScreenRect;

    /// <summary>
    /// The panels meant to sit over everything until they are closed: the pause panels, the out-of-gems notices, the
    /// grown-up check of outside links and the questions that ask before something is undone.
    /// </summary>
    internal static List<GameObject> ModalPanels(Scene scene)
    {
        var pauses = scene.AllObjects().SelectMany(o => o.Components.OfType<PauseScript>()).Select(p => p.pausePanel).OfType<GameObject>();
        var grownUps = scene.AllObjects().SelectMany(o => o.Components.OfType<GrownUpCheck>()).Select(c => c.panel).OfType<GameObject>();
        var confirms = scene.AllObjects().SelectMany(o => o.Components.OfType<ConfirmPanel>()).Select(c => c.panel).OfType<GameObject>();
        var keyboards = scene.AllObjects().SelectMany(o => o.Components.OfType<OnScreenKeyboard>()).Select(k => k.Backdrop).OfType<GameObject>();
        return pauses.Concat(OutOfGemsPanels(scene)).Concat(grownUps).Concat(confirms).Concat(keyboards).ToList();
    }

    // a button that sits wholly on a card or backdrop drawn behind it is placed there; one across its edge hides part of it
    internal static bool Inside(UiRect inner, UiRect outer) =>
        inner.X >= outer.X - 1f && inner.Y >= outer.Y - 1f && inner.XMax <= outer.XMax + 1f && inner.YMax <= outer.YMax + 1f;

    // the out-of-gems panels of the spending scripts: a notice over the screen until its close button is pressed
    private static IEnumerable<GameObject> OutOfGemsPanels(Scene scene) =>
        scene.AllObjects().SelectMany(o => o.Components)
            .SelectMany(c => c.GetType().GetFields().Where(f => f.Name == "outagems" && f.FieldType == typeof(GameObject)).Select(f => f.GetValue(c)))
            .OfType<GameObject>();

    // the pause buttons, the buttons back keys press and the ways back (the main menu's buttons lead on, not back)
    private static HashSet<GameObject> AlwaysThere(Scene scene, string sceneName, List<PauseScript> pauses)
    {
        var found = new HashSet<GameObject>();
        found.UnionWith(pauses.Select(p => p.pauseButton).OfType<GameObject>());
        foreach (var key in scene.AllObjects().SelectMany(o => o.Components.OfType<BackKey>()))
        {
            if ((key.button ?? key.GetComponent<Button>()) is { } b)
            {
                found.Add(b.GameObject);
            }
        }

        if (!WayBackCheck.TopScenes.Contains(sceneName))
        {
            found.UnionWith(scene.AllObjects().Where(o => o.GetComponent<Button>() is { } b && WayBackCheck.LoadsBack(b, sceneName)));
        }

        return found;
    }

    // the drawing order of every graphic, hidden ones included: root canvases by sort order, then depth first
    internal static List<Graphic> BackToFront(Scene scene)
    {
        var canvases = new List<Canvas>();
        foreach (var root in scene.Roots)
        {
            FindCanvases(root, canvases);
        }

        var list = new List<Graphic>();
        foreach (var canvas in canvases.OrderBy(c => c.SortOrder))
        {
            Walk(canvas.GameObject, list);
        }

        return list;
    }

    private static void FindCanvases(GameObject go, List<Canvas> found)
    {
        if (go.GetComponent<Canvas>() is { } canvas)
        {
            found.Add(canvas);
            return;
        }

        foreach (var child in go.Children)
        {
            FindCanvases(child, found);
        }
    }

    private static void Walk(GameObject go, List<Graphic> list)
    {
        list.AddRange(go.Components.OfType<Graphic>());
        foreach (var child in go.Children)
        {
            Walk(child, list);
        }
    }
}
