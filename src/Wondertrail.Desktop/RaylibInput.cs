using System.Numerics;
using Raylib_cs;
using Wondertrail.Platform.Hosting;
using Wondertrail.Platform.Input;

namespace Wondertrail.Desktop;

/// <summary>
/// Keyboard, mouse (the single touch and the UI pointer, in window pixels), the first gamepad and the on-screen
/// controls, read into the frame's input state. The left button goes through a <see cref="PressLatch"/>, so a click
/// that <see cref="MouseButtonEvents"/> heard between two frames reaches the game whole.
/// </summary>
internal sealed class RaylibInput(VirtualControls controls) : IInputDevice
{
    private const float DeadZone = 0.2f;

    private static readonly (KeyboardKey From, Key To)[] KeyMap = BuildKeyMap();

    public Action<string>? ScreenshotRequested { get; set; }

    /// <summary>False leaves the input state to a script (a scenario played in the window): nothing is read.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The left button's presses and releases, recorded by <see cref="MouseButtonEvents"/> where it is installed.</summary>
    public PressLatch Left { get; } = new();

    public void Poll(InputState state)
    {
        if (!Enabled)
        {
            Left.Clear();
            return;
        }

        foreach (var (from, to) in KeyMap)
        {
            if (Raylib.IsKeyDown(from))
            {
                state.Press(to);
            }
            else
            {
                state.Release(to);
            }
        }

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
        }

        var stick = controls.Axes;
        state.SetAxis("Horizontal", pad.X + stick.X);
        state.SetAxis("Vertical", pad.Y + stick.Y);

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            ScreenshotRequested?.Invoke($"wondertrail-{Raylib.GetTime():0000.00}.png");
        }
    }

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
