/*
 * Drives VirtualControls with made-up pointer samples and reads the outcome from its Axes and from
 * the InputState passed to Update. Positions are in window pixels, while StickCentre, JumpCentre
 * and StickRadius are in a 1280 by 720 layout that is scaled to the window. Update carries the
 * held pointer from one call to the next, so the order of press, drag and release calls matters.
 * Follow adds a second condition, taken from the running game, for whether the controls are shown.
 */
using System.Numerics;
using Wondertrail.Platform.Input;

namespace Wondertrail.Platform.Tests.Controls;

public sealed class VirtualControlsTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720: 1920x1080 gives 1.5, while
    /// 2560x720 gives min(2, 1) = 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1f)]
    public void Stick_DraggedFromTheRing_GivesAxesUntilReleased(int windowWidth, int windowHeight, float scale)
    {
        var controls = new VirtualControls();
        var state = new InputState();
        var centre = controls.StickCentre * scale;

        // A press on the exact centre captures the pointer but has no offset yet, so the axes stay
        // zero.
        controls.Update(state, centre, pointerHeld: true, pointerWentDown: true, windowWidth, windowHeight);
        Assert.True(controls.HasPointer);
        Assert.Equal(Vector2.Zero, controls.Axes);

        // half a radius to the right and a full radius (and more) up: x 0.5, y clamped to the unit circle
        controls.Update(state, centre + (new Vector2(0.5f, -3f) * controls.StickRadius * scale), true, false, windowWidth, windowHeight);
        // The offset (0.5, 3) has length about 3.04, so bringing it to length 1 gives about (0.16,
        // 0.99), within both bounds below. Window y grows downwards, so the -3 becomes a positive
        // Y axis.
        Assert.Equal(1f, controls.Axes.Length(), 0.001f);
        Assert.True(controls.Axes.Y > 0.9f && controls.Axes.X > 0.1f, controls.Axes.ToString());

        controls.Update(state, centre + new Vector2(20, 0), false, false, windowWidth, windowHeight);
        Assert.Equal(Vector2.Zero, controls.Axes);
        Assert.False(controls.HasPointer);
    }

    [Fact]
    public void JumpButton_HoldsJumpWhilePressed_AndPressesElsewhereDoNothing()
    {
        var controls = new VirtualControls();
        var state = new InputState();

        controls.Update(state, new Vector2(640, 300), true, true, 1280, 720);
        Assert.False(controls.HasPointer);
        // Lets go first, so that the press on the button below counts as a new one.
        controls.Update(state, new Vector2(640, 300), false, false, 1280, 720);

        controls.Update(state, controls.JumpCentre, true, true, 1280, 720);
        Assert.True(state.GetButtonDown("Jump"));
        Assert.True(state.GetButton("Jump"));
        // A new input frame has to begin before the release, so that the up edge is seen apart
        // from the down edge of the press.
        state.BeginFrame();
        controls.Update(state, controls.JumpCentre, false, false, 1280, 720);
        Assert.True(state.GetButtonUp("Jump"));
        Assert.False(state.GetButton("Jump"));
    }

    [Fact]
    public void JumpButton_KeepsToTheRightEdgeOfAWideWindow()
    {
        var controls = new VirtualControls();
        var state = new InputState();
        var (scale, _, jump) = controls.Layout(2560, 720);
        // The button keeps its distance to the right edge: the gap 1280 - JumpCentre.X is the same
        // in the 2560 wide window, where the scale is 1. Layout returns layout units, hence the
        // multiplication by scale.
        Assert.Equal(2560 - (1280 - controls.JumpCentre.X), jump.X * scale, 0.01f);
        controls.Update(state, jump * scale, true, true, 2560, 720);
        Assert.True(state.GetButton("Jump"));
    }

    [Fact]
    public void Hidden_ReleasesWhatIsHeld()
    {
        var controls = new VirtualControls();
        var state = new InputState();
        controls.Update(state, controls.JumpCentre, true, true, 1280, 720);
        controls.Visible = false;
        // The pointer is still reported as held on the button, yet the hidden controls release
        // both the button and the pointer.
        controls.Update(state, controls.JumpCentre, true, true, 1280, 720);
        Assert.False(state.GetButton("Jump"));
        Assert.False(controls.HasPointer);
    }

    [Fact]
    public void Follow_ShowsTheControlsOnlyWhileAPetIsActive_AndTimeRuns()
    {
        using var game = Testing.Harness.Start(scenes => scenes.Register("Walk", s =>
        {
            s.Create("Canvas");
            s.Create("Pet").Tag = "Player";
        }));
        game.Load("Walk");
        var controls = new VirtualControls();
        var state = new InputState();

        // Shown becomes true here because an active object tagged "Player" exists and time is
        // running. The tag is what counts in this scene, which has no other pet component.
        controls.Follow(game.Runtime);
        Assert.True(controls.Shown);
        controls.Update(state, controls.JumpCentre, true, true, 1280, 720);
        Assert.True(state.GetButton("Jump"));

        // the pet leaves (a menu opens): the layer hides, lets go of the button and ignores presses
        game.Object("Pet").SetActive(false);
        controls.Follow(game.Runtime);
        Assert.False(controls.Shown);
        controls.Update(state, controls.JumpCentre, true, true, 1280, 720);
        Assert.False(state.GetButton("Jump"));
        Assert.False(controls.HasPointer);

        // the game is paused: nothing to steer, and a press goes to the pause panel under the controls
        game.Object("Pet").SetActive(true);
        game.Runtime.Time.TimeScale = 0f;
        controls.Follow(game.Runtime);
        Assert.False(controls.Shown);
        game.Runtime.Time.TimeScale = 1f;
        controls.Follow(game.Runtime);
        Assert.True(controls.Shown);

        // Shown combines Visible with what Follow last found, so it turns false at once, without
        // another Follow call.
        controls.Visible = false;
        Assert.False(controls.Shown);
    }
}
