namespace Wondertrail.Desktop;

/// <summary>
/// Keeps every press and release of one button, in the order they came, until frames have taken them, so a click
/// whose press and release both land between two frames still reaches the game. A frame takes at most a press and
/// then a release (one click) from a released button, or a release from a held one; what is left waits for the next
/// frame, so two quick clicks become two clicks one frame apart. With no events recorded (or once they are all taken)
/// the button follows the state read once a frame. Main thread.
/// </summary>
internal sealed class PressLatch
{
    private readonly Queue<bool> pending = new();

    /// <summary>True while the button counts as held, after the last frame's edges.</summary>
    public bool Held { get; private set; }

    /// <summary>A press (<paramref name="down"/> true) or release as it happened, between frames.</summary>
    public void Record(bool down) => pending.Enqueue(down);

    /// <summary>Forgets what was recorded (no frame reads the button meanwhile); the next frame follows the polled state.</summary>
    public void Clear() => pending.Clear();

    /// <summary>
    /// This frame's edges: whether the button went down, and whether it went up (after going down, when both are
    /// set). <paramref name="polledDown"/> is the button's state read now; it counts only once every recorded event
    /// has been taken, which keeps the latch right when events are missed or not recorded at all.
    /// </summary>
    public (bool WentDown, bool WentUp) Next(bool polledDown)
    {
        Skip(Held);
        if (pending.Count == 0)
        {
            if (polledDown == Held)
            {
                return (false, false);
            }

            Held = polledDown;
            return (polledDown, !polledDown);
        }

        pending.Dequeue();
        if (Held)
        {
            Held = false;
            return (false, true);
        }

        Held = true;
        Skip(true);
        if (pending.Count == 0)
        {
            return (true, false);
        }

        pending.Dequeue();
        Held = false;
        return (true, true);
    }

    // a press while held or a release while released changes nothing (a press that began outside the window)
    private void Skip(bool state)
    {
        while (pending.Count > 0 && pending.Peek() == state)
        {
            pending.Dequeue();
        }
    }
}
