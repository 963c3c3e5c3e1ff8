/*
 * Checks how pointer input finds its target and which calls follow from it: hit order, clicks,
 * hover, drags, selection and tints. Input goes in as screen positions, the event system picks the
 * front element under the pointer, and the call goes to that element or to the nearest ancestor
 * that handles it. Several tests attach a PointerRecorder that writes each call to a shared
 * journal, so one list comparison proves both the order and the absence of extra calls. Hover is
 * worked out again on each frame, so hiding an element counts even when the pointer stays still.
 */
using System.Numerics;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using Wondertrail.Testing;
using static Wondertrail.Platform.Tests.UI.UiFixture;

namespace Wondertrail.Platform.Tests.UI;

public class EventSystemTests
{
    // Back canvas (sort 0): Panel (0,0 400×400) with Child (50,50 100×100), then Overlay (0,0 200×200) after Panel.
    // Front canvas (sort 5) comes first in the scene but is drawn over the other: Badge (40,40 30×30).
    private static Harness HitScene() => Start(s =>
    {
        var front = Canvas(s, "Front", sortOrder: 5);
        Panel(front, "Badge", 40, 40, 30, 30);
        var back = Canvas(s, "Back");
        var panel = Panel(back, "Panel", 0, 0, 400, 400).GameObject;
        Panel(panel, "Child", 50, 50, 100, 100);
        Panel(back, "Overlay", 0, 0, 200, 200);
    });

    [Fact]
    public void RaycastAll_ListsElementsFrontToBack_ByCanvasOrderThenDrawingOrder()
    {
        using var game = HitScene();

        Assert.Equal(["Badge", "Overlay", "Child", "Panel"], Hits(game, new Vector2(60, 60)));
        // Badge ends at 70, so this point misses it, while it still lies within Overlay's 0..200
        // and Child's 50..150.
        Assert.Equal(["Overlay", "Child", "Panel"], Hits(game, new Vector2(100, 100)));
        Assert.Equal(["Panel"], Hits(game, new Vector2(300, 300)));
        Assert.Empty(Hits(game, new Vector2(500, 500)));

        // moving the panel to the end of its parent's order brings it, and its child, in front of the overlay
        game.Object("/Back/Panel").SetAsLastSibling();
        Assert.Equal(["Badge", "Child", "Panel", "Overlay"], Hits(game, new Vector2(60, 60)));
    }

    [Fact]
    public void RaycastAll_SkipsHiddenDisabledAndNonTargetElements()
    {
        using var game = HitScene();
        var point = new Vector2(60, 60);

        game.Object("/Back/Overlay").GetComponent<Image>()!.RaycastTarget = false;
        game.Object("/Front/Badge").SetActive(false);
        // Two ways out of the hit list at once: Overlay is still drawn but no longer a target, and
        // Badge is not active at all.
        Assert.Equal(["Child", "Panel"], Hits(game, point));

        game.Object("/Back/Panel/Child").GetComponent<Image>()!.Enabled = false;
        Assert.Equal(["Panel"], Hits(game, point));

        // hiding a parent hides its subtree; disabling a canvas removes everything on it
        game.Object("/Front/Badge").SetActive(true);
        game.Object("/Back/Panel").SetActive(false);
        Assert.Equal(["Badge"], Hits(game, point));
        // Panel is hidden and Overlay is still no target, so Badge is the one hit left and the
        // empty result can only come from its canvas.
        game.Object("/Front").GetComponent<Canvas>()!.Enabled = false;
        Assert.Empty(Hits(game, point));
    }

    [Fact]
    public void Click_GoesThroughTheHitTestAndBubblesToTheNearestHandler()
    {
        var clicks = 0;
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            var button = Panel(canvas, "Button", 100, 100, 200, 60).GameObject;
            button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var label = Element(button, "Label", 0, 0, 200, 60).AddComponent<Text>();
            label.Value = "Start";
            // Added last and as large as the screen, so once shown it lies in front of the button;
            // it starts hidden to let the first click through.
            var cover = Panel(canvas, "Cover", 0, 0, 1280, 720);
            cover.GameObject.SetActive(false);
        });
        var button = game.Object("/Canvas/Button");

        // the label in front takes the hit; the button above it takes the click
        Click(game, button);
        Assert.Equal(1, clicks);

        // a panel shown in front catches the click
        game.Object("/Canvas/Cover").SetActive(true);
        // The click is aimed at the button's centre and still goes through the hit test, so the
        // cover gets it and the count stays at 1.
        Click(game, button);
        Assert.Equal(1, clicks);
        game.Object("/Canvas/Cover").SetActive(false);

        // pressed on the button, released elsewhere: no click
        Down(game, UiPointer.CenterOf(button));
        // A click needs the press and the release to arrive at the same handler, and nothing lies
        // at this point.
        Up(game, new Vector2(900, 600));
        Assert.Equal(1, clicks);

        // not interactable: the button still swallows the click but does nothing
        button.GetComponent<Button>()!.Interactable = false;
        Click(game, button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HandlerExceptions_AreLoggedAndTheOtherHandlersStillRun()
    {
        var later = 0;
        using var game = Start(s =>
        {
            var button = Panel(Canvas(s), "Button", 0, 0, 100, 100).GameObject;
            var b = button.AddComponent<Button>();
            // The failing listener is added first; the counter after it moves only if the
            // remaining listeners are still called.
            b.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
            b.OnClick.AddListener(() => later++);
            // A second handler on the same object for the same click, so a failure in a component
            // is covered as well as one in a listener.
            button.AddComponent<PointerRecorder>().OnClick = _ => throw new InvalidOperationException("handler broke");
        });

        Click(game, game.Object("/Canvas/Button"));
        game.Frames(1);

        Assert.Equal(1, later);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("listener broke", StringComparison.Ordinal));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void PointerEnterAndExit_FollowTheHoveredChain()
    {
        var journal = new List<string>();
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            var tab = Panel(canvas, "Tab", 0, 0, 200, 100).GameObject;
            tab.AddComponent<PointerRecorder>().Journal = journal;
            Element(tab, "Label", 0, 0, 100, 50).AddComponent<Text>();
            var other = Panel(canvas, "Other", 300, 0, 100, 100).GameObject;
            other.AddComponent<PointerRecorder>().Journal = journal;
        });

        MoveTo(game, new Vector2(20, 20));   // over the tab's label: the tab is in the hovered chain
        MoveTo(game, new Vector2(150, 80));  // onto the tab itself: still hovered, nothing new
        MoveTo(game, new Vector2(350, 50));  // onto the other element
        MoveTo(game, new Vector2(800, 500)); // off everything

        Assert.Equal(["Tab.Enter", "Tab.Exit", "Other.Enter", "Other.Exit"], journal);

        // hiding the hovered element ends the hover without a call to the hidden one; showing it again re-enters
        MoveTo(game, new Vector2(350, 50));
        // Drops the entry made by moving back onto Other, so what follows shows only the effect of
        // hiding and showing it.
        journal.Clear();
        game.Object("/Canvas/Other").SetActive(false);
        game.Frames(1);
        game.Object("/Canvas/Other").SetActive(true);
        // The pointer has not moved since (350, 50); the frame alone finds the element under it
        // again and raises the enter.
        game.Frames(1);
        Assert.Equal(["Other.Enter"], journal);
    }

    [Fact]
    public void Drag_BeginsPastTheThreshold_MovesAndEnds_AndTheReleaseStillClicks()
    {
        var journal = new List<string>();
        using var game = Start(s => Panel(Canvas(s), "Icon", 0, 0, 100, 100).GameObject.AddComponent<PointerRecorder>().Journal = journal);

        // Pressing moves the pointer there first, which is why the journal opens with Enter before
        // Down.
        Down(game, new Vector2(50, 50));
        MoveTo(game, new Vector2(52, 51)); // under the threshold
        // The first move was about 2.2 pixels from the press and this one is 10, so the drag
        // begins here. The same move also gives the first Drag call, at 60,50.
        MoveTo(game, new Vector2(60, 50));
        MoveTo(game, new Vector2(60, 50)); // no movement, no drag call
        MoveTo(game, new Vector2(70, 55));
        Up(game, new Vector2(70, 55));

        // The release falls on the element that was pressed, so Click is raised despite the drag,
        // between Up and EndDrag.
        Assert.Equal(
            ["Icon.Enter", "Icon.Down", "Icon.BeginDrag", "Icon.Drag 60,50", "Icon.Drag 70,55", "Icon.Up", "Icon.Click", "Icon.EndDrag"],
            journal);
    }

    [Fact]
    public void Press_SelectsTheSelectable_AndAPressElsewhereDeselects()
    {
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            Panel(canvas, "Button", 0, 0, 100, 100).GameObject.AddComponent<Button>();
            // Carries no selectable component, so a press on it has nothing to select and clears
            // the selection instead.
            Panel(canvas, "Back", 200, 0, 100, 100);
        });
        var events = Events(game);

        Click(game, game.Object("/Canvas/Button"));
        Assert.Equal("Button", events.Selected?.Name);
        Click(game, new Vector2(250, 50));
        Assert.Null(events.Selected);
    }

    [Fact]
    public void Selectable_TintsItsGraphicByState()
    {
        using var game = Start(s => Panel(Canvas(s), "Button", 0, 0, 100, 100).GameObject.AddComponent<Button>());
        var button = game.Object("/Canvas/Button").GetComponent<Button>()!;
        var image = game.Object("/Canvas/Button").GetComponent<Image>()!;
        // Not white, so that the products checked below differ from the bare state colours.
        image.Color = Color.FromBytes(255, 110, 4);

        MoveTo(game, new Vector2(50, 50));
        Assert.Equal(SelectionState.Highlighted, button.State);
        Down(game, new Vector2(50, 50));
        Assert.Equal(SelectionState.Pressed, button.State);
        // The tint is multiplied in when the colour is read: image.Color keeps its own value,
        // which is why it can serve as the base for each state.
        Assert.Equal(image.Color * button.Colors.Pressed, image.EffectiveColor);
        var drawn = Events(game).DrawList().Single(d => d.GameObject == image.GameObject);
        Assert.Equal(image.Color * button.Colors.Pressed, drawn.Color);

        Up(game, new Vector2(50, 50));
        // The pointer is still over the button after the release, so this also shows that the
        // disabled state wins over the highlighted one.
        button.Interactable = false;
        Assert.Equal(image.Color * button.Colors.Disabled, image.EffectiveColor);
    }
}
