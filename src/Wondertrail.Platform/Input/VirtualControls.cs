using System.Numerics;

namespace Wondertrail.Platform.Input;

/// <summary>
/// The on-screen joystick and jump button for touch screens and the mouse. Positions are in 1280×720 reference
/// units, scaled to the window by its height; the stick keeps to the left edge and the button to the right edge of
/// windows of any shape. A press that starts on the joystick's ring drags its knob and gives
/// <see cref="Axes"/> for "Horizontal" and "Vertical" (up on screen is +Vertical); a press on the button holds "Jump".
/// The layer shows only while the scene has a pet to steer (see <see cref="Follow"/>). Main thread.
/// </summary>
public sealed class VirtualControls
{
    private bool dragging;
    private bool jumpHeld;
    private bool hasPet = true;

    /// <summary>Centre of the joystick ring in reference units from the top-left.</summary>
    public Vector2 StickCentre { get; set; } = new(150, 570);

    /// <summary>Radius of the ring in reference units.</summary>
    public float StickRadius { get; set; } = 85;

    /// <summary>Centre of the jump button.</summary>
    public Vector2 JumpCentre { get; set; } = new(1150, 590);

    /// <summary>Radius of the jump button.</summary>
    public float JumpRadius { get; set; } = 60;

    /// <summary>False hides the layer: nothing is drawn and the pointer passes through.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// True while the layer is drawn and takes the pointer: <see cref="Visible"/>, and a pet to steer when
    /// <see cref="Follow"/> has looked at a runtime.
    /// </summary>
    public bool Shown => Visible && hasPet;

    /// <summary>The knob's offset from the centre, each axis in [-1, 1] (y down, as on screen).</summary>
    public Vector2 Knob { get; private set; }

    /// <summary>The stick's contribution to ("Horizontal", "Vertical"); zero when not dragged.</summary>
    public Vector2 Axes => new(Knob.X, -Knob.Y);

    /// <summary>True while the jump button is held.</summary>
    public bool JumpHeld => jumpHeld;

    /// <summary>True while the pointer drags the knob or holds the button, so the UI should not take it.</summary>
    public bool HasPointer => dragging || jumpHeld;

    /// <summary>
    /// Reads the pointer (in window pixels) for this frame works out the stick and writes the jump button into
    /// <paramref name="state"/>. <paramref name="windowHeight"/> sets the scale of the layout.
    /// </summary>
    public void Update(InputState state, Vector2 pointer, bool pointerHeld, bool pointerWentDown, int windowWidth, int windowHeight)
    {
        if (!Shown)
        {
            Release(state);
            return;
        }

        var (scale, stick, jump) = Layout(windowWidth, windowHeight);
        var p = pointer / scale;
        if (pointerWentDown)
        {
            if (Vector2.Distance(p, stick) <= StickRadius * 1.25f)
            {
                dragging = true;
            }
            else if (Vector2.Distance(p, jump) <= JumpRadius)
            {
                jumpHeld = true;
                state.PressButton("Jump");
            }
        }

        if (!pointerHeld)
        {
            Release(state);
            return;
        }

        if (dragging)
        {
            var offset = (p - stick) / StickRadius;
            if (offset.Length() > 1)
            {
                offset = Vector2.Normalize(offset);
            }

            Knob = offset;
        }
    }

    /// <summary>
    /// Looks at the runtime's objects: the controls are <see cref="Shown"/> only while an active object is tagged
    /// "Player" (the pet the stick steers), so sign-in forms and menus stay clear, and while time runs: with the game
    /// paused there is nothing to steer, and the pause panel's buttons under the controls take every press. Call
    /// once a frame.
    /// </summary>
    public void Follow(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        hasPet = runtime.FindWithTag("Player") is not null && runtime.Time.TimeScale > 0f;
    }

    /// <summary>
    /// Where the controls sit in a window: the scale from reference units to pixels and the stick's and button's
    /// centres in reference units of that window (the button measured from the right edge).
    /// </summary>
    public (float Scale, Vector2 Stick, Vector2 Jump) Layout(int windowWidth, int windowHeight)
    {
        var scale = Math.Max(windowHeight, 1) / (float)ReferenceScreen.Height;
        var width = windowWidth / scale;
        return (scale, StickCentre, JumpCentre with { X = width - (ReferenceScreen.Width - JumpCentre.X) });
    }

    private void Release(InputState state)
    {
        if (dragging)
        {
            dragging = false;
            Knob = Vector2.Zero;
        }

        if (jumpHeld)
        {
            jumpHeld = false;
            state.ReleaseButton("Jump");
        }
    }
}
