using Wondertrail.Platform.Input;

namespace Wondertrail.Desktop;

/// <summary>
/// Decides, frame by frame, which keys the game sees held, from the keys the window library queued as pressed since
/// the last frame and the keys' state read now. A key tapped and let go between two frames reads as up now, but its
/// press is in the queue: the game sees it held for one frame and let go in the next, as a tap of one frame. Two taps
/// between two frames become two taps, each a frame held and a frame let go. A press queued while the key was read as
/// held in both frames (a release and press again quicker than a frame, or a key repeat) changes nothing.
/// When the queue and the read state disagree (a key went down with no press queued), the queue cannot be trusted:
/// from then on the keys follow the state read once a frame, and <see cref="Next"/> says why once. Main thread.
/// </summary>
internal sealed class KeyLatch
{
    private readonly Key[] keys;
    private readonly Dictionary<Key, int> index;
    private readonly bool[] held;
    private readonly bool[] polledBefore;
    private readonly int[] owed;
    private bool knowsBefore;

    /// <summary>A latch over <paramref name="keys"/>; <paramref name="queued"/> false reads them once a frame from the start.</summary>
    public KeyLatch(IReadOnlyList<Key> keys, bool queued = true)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = keys.ToArray();
        index = new Dictionary<Key, int>(this.keys.Length);
        for (var i = 0; i < this.keys.Length; i++)
        {
            index[this.keys[i]] = i;
        }

        held = new bool[this.keys.Length];
        polledBefore = new bool[this.keys.Length];
        owed = new int[this.keys.Length];
        Queued = queued;
    }

    /// <summary>True while the queue of pressed keys is used; false once keys are read once a frame.</summary>
    public bool Queued { get; private set; }

    /// <summary>The keys the latch decides, in order.</summary>
    public IReadOnlyList<Key> Keys => keys;

    /// <summary>True when the game sees <paramref name="key"/> held after the last frame.</summary>
    public bool IsHeld(Key key) => index.TryGetValue(key, out var i) && held[i];

    /// <summary>
    /// Forgets the queued presses and the state read before (no frame reads the keys meanwhile, as while a script
    /// drives the input): the next frame starts from the state it reads.
    /// </summary>
    public void Clear()
    {
        Array.Clear(owed);
        knowsBefore = false;
    }

    /// <summary>
    /// This frame: <paramref name="pressed"/> are the keys queued as pressed since the last frame (in order, a key
    /// twice for two presses; keys the latch does not decide are ignored), <paramref name="polledDown"/> each key's
    /// state read now, in the order of <see cref="Keys"/>. Returns why the queue is no longer trusted, in the frame
    /// that finds it out; otherwise null.
    /// </summary>
    public string? Next(IReadOnlyList<Key> pressed, ReadOnlySpan<bool> polledDown)
    {
        ArgumentNullException.ThrowIfNull(pressed);
        if (polledDown.Length != keys.Length)
        {
            throw new ArgumentException($"{keys.Length} states expected, {polledDown.Length} given", nameof(polledDown));
        }

        string? why = null;
        if (Queued)
        {
            foreach (var key in pressed)
            {
                if (index.TryGetValue(key, out var i))
                {
                    owed[i]++;
                }
            }

            why = Disagreement(pressed, polledDown);
            if (why is not null)
            {
                Queued = false;
                Array.Clear(owed);
            }
        }

        for (var i = 0; i < keys.Length; i++)
        {
            var down = polledDown[i];
            if (!Queued)
            {
                held[i] = down;
            }
            else if (held[i])
            {
                if (!down || (owed[i] > 0 && !polledBefore[i]))
                {
                    // let go now; a press still owed comes in the next frame
                    held[i] = false;
                }
                else if (polledBefore[i])
                {
                    owed[i] = 0;
                }
            }
            else if (owed[i] > 0)
            {
                held[i] = true;
                owed[i]--;
            }
            else
            {
                held[i] = down;
            }

            polledBefore[i] = down;
        }

        knowsBefore = true;
        return why;
    }

    // a key read as up in the last frame and down now went down with no press queued
    private string? Disagreement(IReadOnlyList<Key> pressed, ReadOnlySpan<bool> polledDown)
    {
        if (!knowsBefore)
        {
            return null;
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (polledDown[i] && !polledBefore[i] && !Contains(pressed, keys[i]))
            {
                return $"{keys[i]} went down with no press queued";
            }
        }

        return null;
    }

    private static bool Contains(IReadOnlyList<Key> pressed, Key key)
    {
        for (var i = 0; i < pressed.Count; i++)
        {
            if (pressed[i] == key)
            {
                return true;
            }
        }

        return false;
    }
}
