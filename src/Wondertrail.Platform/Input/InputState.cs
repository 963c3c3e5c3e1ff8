using System.Numerics;

namespace Wondertrail.Platform.Input;

/// <summary>
/// What the player is doing this frame: keys, named axes and buttons, the pointer (the mouse, which is also the
/// single touch) and typed text. A device back-end (or a scenario) writes it at the start of each frame; scripts
/// read it on the main thread.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> down = [];
    private readonly HashSet<Key> up = [];
    private readonly Dictionary<string, float> externalAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsDown = new(StringComparer.Ordinal);
    private readonly HashSet<string> buttonsUp = new(StringComparer.Ordinal);
    private readonly HashSet<Key> taken = [];
    private readonly HashSet<string> buttonsTaken = new(StringComparer.Ordinal);
    private readonly System.Text.StringBuilder typed = new();

    /// <summary>The gamepad's direction pad as named buttons; they steer like the arrow keys unless the UI has the focus.</summary>
    public static IReadOnlyList<string> PadDirections { get; } = ["PadLeft", "PadRight", "PadUp", "PadDown"];

    /// <summary>Keys that count towards each named button.</summary>
    public static IReadOnlyDictionary<string, Key[]> ButtonKeys { get; } = new Dictionary<string, Key[]>
    {
        ["Jump"] = [Key.Space],
        ["Submit"] = [Key.Enter],
        ["Cancel"] = [Key.Escape],
    };

    /// <summary>The pointer in screen pixels from the top-left corner of the window (or the 1280×720 reference headless).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the primary pointer button (or the touch) is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>True in the frame the pointer went up.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Scroll wheel movement this frame (positive away from the user).</summary>
    public float Scroll { get; set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText => typed.ToString();

    /// <summary>Number of touches: the held pointer counts as one.</summary>
    public int TouchCount => PointerHeld || PointerUp ? 1 : 0;

    /// <summary>
    /// Set by the UI's event system while an element has the keyboard focus: the arrow keys and the direction pad
    /// move the focus then and do not steer.
    /// </summary>
    public bool NavigationCaptured { get; set; }

    /// <summary>Set by the UI's event system while an input field takes typing: no key steers or jumps then.</summary>
    public bool TypingCaptured { get; set; }

    /// <summary>
    /// Marks a key the UI used this frame: it no longer reads as gone down, and it reads as not held until it is
    /// released, so a script does not act on the same press (a Space that pressed a button does not also jump).
    /// </summary>
    public void Consume(Key key)
    {
        down.Remove(key);
        if (held.Contains(key))
        {
            taken.Add(key);
        }
    }

    /// <summary>Marks a named button the UI used this frame, as <see cref="Consume(Key)"/> does for a key.</summary>
    public void ConsumeButton(string name)
    {
        buttonsDown.Remove(name);
        if (buttonsHeld.Contains(name))
        {
            buttonsTaken.Add(name);
        }

        if (ButtonKeys.TryGetValue(name, out var keys))
        {
            foreach (var k in keys.Where(down.Contains).ToList())
            {
                Consume(k);
            }
        }
    }

    /// <summary>Clears the per-frame edges; called by the engine before devices write the new frame.</summary>
    public void BeginFrame()
    {
        down.Clear();
        up.Clear();
        buttonsDown.Clear();
        buttonsUp.Clear();
        typed.Clear();
        PointerDown = false;
        PointerUp = false;
        Scroll = 0;
    }

    /// <summary>A key went down.</summary>
    public void Press(Key key)
    {
        if (held.Add(key))
        {
            down.Add(key);
        }
    }

    /// <summary>A key went up.</summary>
    public void Release(Key key)
    {
        if (held.Remove(key) && !taken.Remove(key))
        {
            up.Add(key);
        }
    }

    /// <summary>Releases every key, button and the pointer (focus lost, scenario reset).</summary>
    public void ReleaseAll()
    {
        foreach (var k in held.ToArray())
        {
            Release(k);
        }

        foreach (var b in buttonsHeld.ToArray())
        {
            ReleaseButton(b);
        }

        externalAxes.Clear();
        if (PointerHeld)
        {
            SetPointer(false);
        }
    }

    /// <summary>A named button of a device other than the keyboard (gamepad, on-screen button) went down.</summary>
    public void PressButton(string name)
    {
        if (buttonsHeld.Add(name))
        {
            buttonsDown.Add(name);
        }
    }

    /// <summary>A named button of a device other than the keyboard went up.</summary>
    public void ReleaseButton(string name)
    {
        if (buttonsHeld.Remove(name) && !buttonsTaken.Remove(name))
        {
            buttonsUp.Add(name);
        }
    }

    /// <summary>Sets the primary pointer's button state; edges are recorded for this frame.</summary>
    public void SetPointer(bool isHeld)
    {
        if (isHeld && !PointerHeld)
        {
            PointerDown = true;
        }
        else if (!isHeld && PointerHeld)
        {
            PointerUp = true;
        }

        PointerHeld = isHeld;
    }

    /// <summary>Adds typed characters.</summary>
    public void Type(string text) => typed.Append(text);

    /// <summary>Sets the contribution of devices other than the keyboard to a named axis (gamepad stick, virtual joystick).</summary>
    public void SetAxis(string name, float value) => externalAxes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => held.Contains(key) && !taken.Contains(key);

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => down.Contains(key);

    /// <summary>True in the frame the key went up.</summary>
    public bool GetKeyUp(Key key) => up.Contains(key);

    /// <summary>True while a named button ("Jump", ...) is held on any device.</summary>
    public bool GetButton(string name) => !Muted(name) && ((buttonsHeld.Contains(name) && !buttonsTaken.Contains(name)) || (ButtonKeys.TryGetValue(name, out var keys) && AnyKeyIn(keys, held, throughGetKey: true)));

    /// <summary>True in the frame a named button went down on any device.</summary>
    public bool GetButtonDown(string name) => !Muted(name) && (buttonsDown.Contains(name) || (ButtonKeys.TryGetValue(name, out var keys) && AnyKeyIn(keys, down, throughGetKey: false)));

    /// <summary>True in the frame a named button went up on any device.</summary>
    public bool GetButtonUp(string name) => buttonsUp.Contains(name) || (ButtonKeys.TryGetValue(name, out var keys) && AnyKeyIn(keys, up, throughGetKey: false));

    // keys.Any(...) without a delegate (buttons are asked for every frame); held keys go through GetKey's rules
    private bool AnyKeyIn(Key[] keys, HashSet<Key> set, bool throughGetKey)
    {
        foreach (var k in keys)
        {
            if (throughGetKey ? GetKey(k) : set.Contains(k))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A named axis in [-1, 1]: "Horizontal" (A/D, left/right arrows) and "Vertical" (W/S, up/down arrows) from the
    /// keyboard and the direction pad, plus whatever other devices set. Opposite keys held together cancel. While
    /// the UI has the focus the arrow keys and the pad do not count, and while a field takes typing nothing does.
    /// </summary>
    public float GetAxis(string name)
    {
        if (TypingCaptured)
        {
            return 0f;
        }

        var arrows = !NavigationCaptured;
        var value = name switch
        {
            "Horizontal" => KeyAxis(Key.D, arrows ? Key.Right : Key.None, Key.A, arrows ? Key.Left : Key.None) + (arrows ? PadAxis("PadRight", "PadLeft") : 0f),
            "Vertical" => KeyAxis(Key.W, arrows ? Key.Up : Key.None, Key.S, arrows ? Key.Down : Key.None) + (arrows ? PadAxis("PadUp", "PadDown") : 0f),
            _ => 0f,
        };
        if (externalAxes.TryGetValue(name, out var ext))
        {
            value += ext;
        }

        return Math.Clamp(value, -1f, 1f);
    }

    /// <summary>The same as <see cref="GetAxis"/>: axes are not smoothed.</summary>
    public float GetAxisRaw(string name) => GetAxis(name);

    private float KeyAxis(Key pos1, Key pos2, Key neg1, Key neg2)
    {
        var v = 0f;
        if (GetKey(pos1) || GetKey(pos2))
        {
            v += 1f;
        }

        if (GetKey(neg1) || GetKey(neg2))
        {
            v -= 1f;
        }

        return v;
    }

    private float PadAxis(string pos, string neg) => (buttonsHeld.Contains(pos) ? 1f : 0f) - (buttonsHeld.Contains(neg) ? 1f : 0f);

    // typing in a field must not make the pet jump
    private bool Muted(string name) => TypingCaptured && name == "Jump";
}
