/*
 * Drives toggles, sliders, a scrollbar and a dropdown with simulated pointer input and checks what
 * they report and where their parts end up. Each test passes Start a callback that builds the
 * scene, then finds the objects by path, sends presses, moves and releases, and compares the
 * control's state with a list filled by its change listener. Because the listener appends to that
 * list, a test proves both the order of the reports and that nothing extra was raised. Positions
 * are screen pixels with y growing downwards, and child positions are relative to the parent.
 */
using System.Numerics;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;
using static Wondertrail.Platform.Tests.UI.UiFixture;

namespace Wondertrail.Platform.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Toggle_FlipsOnClick_ShowsItsGraphicOnlyWhileOn_AndReportsChanges()
    {
        var changes = new List<bool>();
        using var game = Start(s =>
        {
            var go = Panel(Canvas(s), "Music", 0, 0, 60, 60).GameObject;
            var check = Panel(go, "Check", 10, 10, 40, 40);
            var toggle = go.AddComponent<Toggle>();
            // The toggle starts off, so handing it the graphic is enough to keep Check undrawn
            // before the first click.
            toggle.Graphic = check;
            toggle.OnValueChanged.AddListener(changes.Add);
        });
        var toggle = game.Object("/Canvas/Music").GetComponent<Toggle>()!;
        var check = game.Object("/Canvas/Music/Check").GetComponent<Image>()!;
        Assert.False(check.IsDrawn);

        Click(game, toggle.GameObject);
        Assert.True(toggle.IsOn);
        Assert.True(check.IsDrawn);
        Click(game, toggle.GameObject);
        Assert.False(toggle.IsOn);
        Assert.DoesNotContain(Events(game).DrawList(), d => d.GameObject == check.GameObject);

        // Turns the toggle on without calling listeners, so the assignment after it meets a value
        // that is already true and the list keeps just the two entries from the clicks.
        toggle.SetIsOnWithoutNotify(true);
        toggle.IsOn = true; // unchanged: no event
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void ToggleGroup_KeepsOneOn_UnlessSwitchingOffIsAllowed()
    {
        var log = new List<string>();
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            var group = canvas.AddComponent<ToggleGroup>();
            for (var i = 0; i < 3; i++)
            {
                // Declared inside the loop so that each listener captures its own name; capturing
                // i instead would make every entry read T3.
                var name = $"T{i}";
                var t = Panel(canvas, name, i * 100, 0, 80, 80).GameObject.AddComponent<Toggle>();
                t.Group = group;
                t.OnValueChanged.AddListener(v => log.Add($"{name}={v}"));
            }
        });
        var t = Enumerable.Range(0, 3).Select(i => game.Object($"/Canvas/T{i}").GetComponent<Toggle>()!).ToArray();

        Click(game, t[0].GameObject);
        Click(game, t[2].GameObject);
        Assert.Equal([false, false, true], t.Select(x => x.IsOn));
        // The toggle that loses its place reports before the one that was clicked: T0=False comes
        // ahead of T2=True. The first click logs one entry because nothing was on before it.
        Assert.Equal(["T0=True", "T0=False", "T2=True"], log);

        // clicking the one that is on leaves it on
        Click(game, t[2].GameObject);
        Assert.True(t[2].IsOn);

        // With switching off allowed, the same click that was ignored a moment ago now turns T2
        // off and leaves the group with none on.
        game.Object("/Canvas").GetComponent<ToggleGroup>()!.AllowSwitchOff = true;
        Click(game, t[2].GameObject);
        Assert.DoesNotContain(t, x => x.IsOn);
    }

    /// <summary>
    /// The expected value is the pressed fraction of the track mapped onto min..max. At x 175 the
    /// fraction is 75/100, or 0.25 counted from the right; x 133 gives 3.3 of 10, rounded to 3;
    /// halfway through 2..4 is 3; and y 35, counted up from the bottom edge at 80, is 45/60 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(SlideDirection.LeftToRight, 175f, 50f, 0f, 1f, false, 0.75f)]
    [InlineData(SlideDirection.RightToLeft, 175f, 50f, 0f, 1f, false, 0.25f)]
    [InlineData(SlideDirection.LeftToRight, 133f, 50f, 0f, 10f, true, 3f)]
    [InlineData(SlideDirection.LeftToRight, 150f, 50f, 2f, 4f, false, 3f)]
    [InlineData(SlideDirection.BottomToTop, 150f, 35f, 0f, 1f, false, 0.75f)]
    public void Slider_TakesTheValueWhereItIsPressed(SlideDirection direction, float x, float y, float min, float max, bool whole, float expected)
    {
        // the slider spans x 100..200 and y 20..80 on screen
        var reported = new List<float>();
        using var game = Start(s =>
        {
            var slider = Panel(Canvas(s), "Slider", 100, 20, 100, 60).GameObject.AddComponent<Slider>();
            slider.Direction = direction;
            slider.MinValue = min;
            slider.MaxValue = max;
            slider.WholeNumbers = whole;
            // Attached after the direction and range are set, so a value adjusted by that setup
            // would not show up among the reports.
            slider.OnValueChanged.AddListener(reported.Add);
        });

        Click(game, new Vector2(x, y));

        var slider = game.Object("/Canvas/Slider").GetComponent<Slider>()!;
        Assert.Equal(expected, slider.Value, 4);
        // One entry is expected for the whole click: the press sets the value and the release at
        // the same point adds nothing.
        Assert.Equal([expected], reported.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Slider_FollowsADrag_MovesItsFill_AndClampsAValueSetBeforeItsRange()
    {
        var reported = new List<float>();
        using var game = Start(s =>
        {
            var go = Panel(Canvas(s), "Sensitivity", 100, 20, 200, 20).GameObject;
            // Created with no size on purpose: the slider lays the fill out itself from its value.
            var fill = Element(go, "Fill", 0, 0, 0, 0).GetComponent<RectTransform>();
            var slider = go.AddComponent<Slider>();
            slider.FillRect = fill;
            slider.OnValueChanged.AddListener(reported.Add);
        });
        var slider = game.Object("/Canvas/Sensitivity").GetComponent<Slider>()!;

        // Pressing the left edge gives 0, which the slider already holds, so nothing is reported.
        // The moves then give 2/200 = 0.01, 160/200 = 0.8 and, clamped, 1.
        Down(game, new Vector2(100, 30));
        MoveTo(game, new Vector2(102, 30)); // follows at once, no drag threshold
        MoveTo(game, new Vector2(260, 30));
        MoveTo(game, new Vector2(500, 30)); // past the end: the maximum
        Up(game, new Vector2(500, 30));
        Assert.Equal([0.01f, 0.8f, 1f], reported.Select(v => MathF.Round(v, 4)));

        slider.Value = 0.25f;
        var fill = game.Object("/Canvas/Sensitivity/Fill").GetComponent<RectTransform>()!;
        // A quarter of the 200 pixel track is 50, measured from the slider's left edge, and the
        // fill takes the full height.
        Assert.Equal(new UiRect(100, 20, 50, 20), fill.ScreenRect);

        // scene data may give the value before the range
        var loaded = new GameObject("Loaded").AddComponent<Slider>();
        // 7 lies above the maximum in force here, which is 1 as the drag has shown. The number
        // must survive until the range is widened, otherwise the slider would end at 1.
        loaded.Value = 7f;
        loaded.MaxValue = 10f;
        Assert.Equal(7f, loaded.Value);
    }

    [Fact]
    public void Scrollbar_MovesItsHandleByPressAndDrag()
    {
        var reported = new List<float>();
        using var game = Start(s =>
        {
            // a vertical bar 0..200 high, its handle a quarter of it
            var go = Panel(Canvas(s), "Bar", 0, 0, 20, 200).GameObject;
            var handle = Element(go, "Handle", 0, 0, 0, 0);
            handle.AddComponent<Image>();
            var bar = go.AddComponent<Scrollbar>();
            bar.Direction = SlideDirection.TopToBottom;
            // Size is the handle's share of the bar: 0.25 of 200 is 50 pixels, which leaves 150
            // for the handle to travel.
            bar.Size = 0.25f;
            bar.HandleRect = handle.GetComponent<RectTransform>();
            bar.OnValueChanged.AddListener(reported.Add);
        });
        var bar = game.Object("/Canvas/Bar").GetComponent<Scrollbar>()!;
        var handle = game.Object("/Canvas/Bar/Handle").GetComponent<RectTransform>()!;
        Assert.Equal(new UiRect(0, 0, 20, 50), handle.ScreenRect);

        // pressing below the handle brings its centre there: centre 125 of 200, travel 150
        Click(game, new Vector2(10, 125));
        // A centre at 125 puts the top of the 50 pixel handle at 100, and 100 of 150 is two
        // thirds.
        Assert.Equal(2f / 3f, bar.Value, 4);
        Assert.Equal(new UiRect(0, 100, 20, 50), handle.ScreenRect);

        // grabbing the handle off-centre and dragging keeps the grab point under the pointer
        Down(game, new Vector2(10, 110));
        // The handle covers y 100..150 and was grabbed 10 below its top, so moving the pointer to
        // 60 puts the top at 50, a third of the travel. The press itself reports nothing because
        // it lands on the handle.
        MoveTo(game, new Vector2(10, 60));
        Up(game, new Vector2(10, 60));
        Assert.Equal(new UiRect(0, 50, 20, 50), handle.ScreenRect);
        Assert.Equal(1f / 3f, bar.Value, 4);

        // Out of range values are clamped before they are reported, so the listener gets 1 and not
        // 5.
        bar.Value = 5f;
        Assert.Equal(1f, bar.Value);
        Assert.Equal(new[] { 2f / 3f, 1f / 3f, 1f }.Select(v => MathF.Round(v, 4)), reported.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void Dropdown_OpensOnClick_PicksAnItem_AndClosesOnAClickOutside()
    {
        var picked = new List<int>();
        using var game = Start(s =>
        {
            var canvas = Canvas(s);
            var go = Panel(canvas, "Answer", 100, 100, 200, 30).GameObject;
            var caption = Element(go, "Label", 0, 0, 200, 30).AddComponent<Text>();
            var dd = go.AddComponent<Dropdown>();
            dd.CaptionText = caption;
            dd.AddOptions(["Yes please", "No thanks", "Maybe"]);
            dd.OnValueChanged.AddListener(picked.Add);
            // Added after the dropdown in the same canvas, so by drawing order alone it would
            // cover the list and take the click.
            Panel(canvas, "Below", 100, 130, 200, 200); // under the list when it opens
        });
        var dd = game.Object("/Canvas/Answer").GetComponent<Dropdown>()!;
        Assert.Equal("Yes please", game.Object("/Canvas/Answer/Label").GetComponent<Text>()!.Value);

        Click(game, dd.GameObject);
        Assert.True(dd.IsExpanded);
        var items = dd.ListObject!.Children;
        Assert.Equal(3, items.Count);

        // the list is drawn over the panel below it: the third item is at y 190..220
        Assert.Equal("Item 2: Maybe", Hits(game, new Vector2(150, 205))[0]);
        Click(game, new Vector2(150, 205));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("Maybe", game.Object("/Canvas/Answer/Label").GetComponent<Text>()!.Value);

        // a click outside closes the list without a change, and without reaching what is behind
        Click(game, dd.GameObject);
        Click(game, new Vector2(1000, 600));
        Assert.False(dd.IsExpanded);
        // The dropdown counts as closed at once, but its helper objects are looked for only after
        // a frame has run.
        game.Frames(1);
        Assert.DoesNotContain(game.Runtime.Scene.AllObjects(), o => o.Name is "Blocker" or "Dropdown List");

        // picking the option already picked raises nothing
        Click(game, dd.GameObject);
        Click(game, new Vector2(150, 205));
        Assert.Equal([2], picked);
    }
}
