using System.Numerics;
using Raylib_cs;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Logging;
using Wondertrail.Platform.UI;

namespace Wondertrail.Desktop;

/// <summary>
/// Keyboard, mouse (the single touch and the UI pointer, in window pixels), the first gamepad and the on-screen
/// controls, read into the frame's input state. The left button goes through a <see cref="PressLatch"/>, so a click
/// that <see cref="MouseButtonEvents"/> heard between two frames reaches the game whole; the keys go through a
/// <see cref="KeyLatch"/> fed with the window library's queue of keys pressed since the last frame, so a key tapped
/// quicker than a frame reaches the game as a tap.
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    private const float DeadZone = 0.2f;

    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyByCode = KeyMap.ToDictionary(m => m.From, m => m.To);

    private readonly VirtualControls controls;
    private readonly ILog log;
    private readonly List<Key> pressed = [];
    private readonly bool[] polled = new bool[KeyMap.Length];

    /// <summary>
    /// Reads the devices into the frame's input; <paramref name="keyQueue"/> false reads the keys once a frame (said
    /// once in <paramref name="log"/>), as it falls back to when the queue turns out not to match the keys' state.
    /// </summary>
    public RaylibInput(VirtualControls controls, ILog log, bool keyQueue = true)
    {
        this.controls = controls;
        this.log = log;
        Keys = new KeyLatch(Array.ConvertAll(KeyMap, m => m.To), keyQueue);
        if (!keyQueue)
        {
            Unqueued("switched off");
        }
    }

    public Action<string>? ScreenshotRequested { get; set; }

    /// <summary>False leaves the input state to a script (a scenario played in the window): nothing is read.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The left button's presses and releases, recorded by <see cref="MouseButtonEvents"/> where it is installed.</summary>
    public PressLatch Left { get; } = new();

    /// <summary>Which keys the game sees held, from the queue of pressed keys and the state read each frame.</summary>
    public KeyLatch Keys { get; }

    public void Poll(InputState state)
    {
        if (!Enabled)
        {
            Left.Clear();
            Keys.Clear();
            return;
        }

        ReadKeys(state);

        var typed = new System.Text.StringBuilder();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            typed.Append(char.ConvertFromUtf32(c));
        }

        if (typed.Length > 0)
        {
            state.Type(typed.ToString());
        }

        var pointer = Raylib.GetMousePosition();
        var touching = Raylib.GetTouchPointCount() > 0;
        if (touching)
        {
            pointer = Raylib.GetTouchPosition(0);
        }

        state.PointerPosition = pointer;
        var edges = Left.Next(Raylib.IsMouseButtonDown(MouseButton.Left) || touching);
        Pointer(state, controls, pointer, edges, Left.Held, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        state.Scroll = Raylib.GetMouseWheelMove();

        var pad = Vector2.Zero;
        if (Raylib.IsGamepadAvailable(0))
        {
            pad = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            pad = new Vector2(MathF.Abs(pad.X) < DeadZone ? 0 : pad.X, MathF.Abs(pad.Y) < DeadZone ? 0 : pad.Y);
            // the pad's arrows are buttons of their own: they steer, or move the UI's focus while it has one
            Button(state, "PadLeft", Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
            Button(state, "PadRight", Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
            Button(state, "PadUp", Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
            Button(state, "PadDown", Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
            Button(state, "Jump", Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown) || controls.JumpHeld);
            Button(state, "Submit", Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            Button(state, "Cancel", Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
            Button(state, "FocusNext", Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1));
            Button(state, "FocusPrevious", Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1));
            Button(state, OnScreenKeyboard.SubmitFormButton, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
            Button(state, OnScreenKeyboard.EraseButton, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
        }

        var stick = controls.Axes;
        state.SetAxis("Horizontal", pad.X + stick.X);
        state.SetAxis("Vertical", pad.Y + stick.Y);

        // from the latch, so a quick tap takes a picture too
        if (state.GetKeyDown(Key.F12))
        {
            ScreenshotRequested?.Invoke($"wondertrail-{Raylib.GetTime():0000.00}.png");
        }
    }

    // the queue is emptied every frame even when the keys are read once a frame, so old presses never pile up
    private void ReadKeys(InputState state)
    {
        pressed.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (KeyByCode.TryGetValue((KeyboardKey)code, out var key))
            {
                pressed.Add(key);
            }
        }

        for (var i = 0; i < KeyMap.Length; i++)
        {
            polled[i] = Raylib.IsKeyDown(KeyMap[i].From);
        }

        if (Keys.Next(pressed, polled) is { } why)
        {
            Unqueued(why);
        }

        foreach (var (_, key) in KeyMap)
        {
            if (Keys.IsHeld(key))
            {
                state.Press(key);
            }
            else
            {
                state.Release(key);
            }
        }
    }

    private void Unqueued(string why) => log.Warning($"keys are read once a frame ({why}): a tap quicker than a frame can be missed");

    /// <summary>
    /// Hands the pointer's edges of a frame to the on-screen controls and, for a press they do not take, to the UI's
    /// pointer: a press, a release, or a press and then a release (a whole click in one frame).
    /// </summary>
    internal static void Pointer(InputState state, VirtualControls controls, Vector2 pointer, (bool WentDown, bool WentUp) edges, bool held, int width, int height)
    {
        if (edges.WentDown)
        {
            controls.Update(state, pointer, true, true, width, height);
            state.SetPointer(!controls.HasPointer);
        }

        if (edges.WentUp || !edges.WentDown)
        {
            controls.Update(state, pointer, held, false, width, height);
            state.SetPointer(held && !controls.HasPointer);
        }
    }

    private static void Button(InputState state, string name, bool down)
    {
        if (down)
        {
            state.PressButton(name);
        }
        else
        {
            state.ReleaseButton(name);
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }

        map.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
        ]);
        return map.ToArray();
    }
}
