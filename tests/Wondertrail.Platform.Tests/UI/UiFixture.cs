/*
 * Builds small UI scenes in a headless game and drives its pointer frame by frame. The scene is
 * put together inside the callback given to Start; the pointer steps then write the runtime's
 * input state and run a frame, so the game handles each change before the test looks at the
 * result. PointerRecorder, attached to an element, turns the events it receives into journal lines
 * whose order a test can compare.
 */
using System.Numerics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;

namespace Wondertrail.Platform.Tests.UI;

/// <summary>Builders for UI test scenes: a canvas, elements placed by their top-left corner, pointer steps.</summary>
internal static class UiFixture
{
    /// <summary>
    /// The caller owns the harness and must dispose it; no data folder is passed in, so disposing
    /// also deletes the temporary one.
    /// </summary>
    public static Harness Start(Action<Scene> build)
    {
        var game = Harness.Start(c => c.Register("UI", build), startScene: "UI");
        game.Frames(1);
        return game;
    }

    public static GameObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = scene.Create(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>An element whose top-left corner is (x, y) in reference units inside its parent.</summary>
    public static GameObject Element(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.SetParent(parent);
        var rt = go.AddComponent<RectTransform>();
        // With anchor and pivot both at zero, the position is the element's own corner: x 10, y
        // 20, size 100 by 40 covers 10 to 110 across and 20 to 60 down.
        rt.Anchor = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>
    /// Unlike Element, this adds no RectTransform.
    /// </summary>
    public static GameObject AddChild(this GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.SetParent(parent);
        return go;
    }

    public static Image Panel(GameObject parent, string name, float x, float y, float w, float h) =>
        Element(parent, name, x, y, w, h).AddComponent<Image>();

    public static T With<T>(GameObject go, Action<T>? setup = null)
        where T : Component, new()
    {
        // Setup runs after the component is attached, so it can already reach its GameObject.
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    public static void Click(Harness game, GameObject go) => UiPointer.Click(go, () => game.Frames(1));

    public static void Click(Harness game, Vector2 point) => UiPointer.Click(game.Runtime, point, () => game.Frames(1));

    public static void MoveTo(Harness game, Vector2 point)
    {
        game.Runtime.Input.PointerPosition = point;
        game.Frames(1);
    }

    public static void Down(Harness game, Vector2 point)
    {
        // The position is set before the frame runs, so the press lands at this point. The button
        // stays down until Up, so Down, MoveTo and Up together make a drag.
        game.Runtime.Input.PointerPosition = point;
        game.Runtime.Input.SetPointer(true);
        game.Frames(1);
    }

    public static void Up(Harness game, Vector2 point)
    {
        game.Runtime.Input.PointerPosition = point;
        game.Runtime.Input.SetPointer(false);
        game.Frames(1);
    }

    public static EventSystem Events(Harness game) => game.Runtime.GetSystem<EventSystem>()!;

    public static string[] Hits(Harness game, Vector2 point) => Events(game).RaycastAll(point).Select(r => r.GameObject.Name).ToArray();
}

/// <summary>A behaviour that takes every pointer event and records it as "Name.Event".</summary>
internal sealed class PointerRecorder : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Settable so that several recorders can share one list and show the order of events across
    /// elements.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public Action<PointerEventData>? OnClick { get; set; }

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name}.Enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name}.Exit");

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}.Down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}.Up");

    public void OnPointerClick(PointerEventData eventData)
    {
        // Recorded before the callback, which therefore already finds the click in the journal.
        Journal.Add($"{Name}.Click");
        OnClick?.Invoke(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{Name}.BeginDrag");

    /// <summary>
    /// Coordinates are rounded to whole numbers: (12.4, 30.6) is written as "Drag 12,31".
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Journal.Add($"{Name}.Drag {eventData.Position.X:0},{eventData.Position.Y:0}");

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{Name}.EndDrag");
}
