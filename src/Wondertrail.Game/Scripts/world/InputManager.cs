using System.Numerics;
using Wondertrail.Platform.Input;

namespace Wondertrail.Game.Scripts.World;

/// <summary>Combined axes of the on-screen stick and the keyboard, and the swipe and jump buttons of the touch layer.</summary>
public static class InputManager
{
    /// <summary>"A_MainHorizontal" + "K_MainHorizontal", clamped to −1..1.</summary>
    public static float MainHorizontal(InputState input) => Math.Clamp(input.GetAxis("A_MainHorizontal") + input.GetAxis("K_MainHorizontal"), -1f, 1f);

    /// <summary>"A_MainVertical" + "K_MainVertical", clamped to −1..1.</summary>
    public static float MainVetical(InputState input) => Math.Clamp(input.GetAxis("A_MainVertical") + input.GetAxis("K_MainVertical"), -1f, 1f);

    /// <summary>(horizontal, 0, vertical).</summary>
    public static Vector3 MainJoystick(InputState input) => new(MainHorizontal(input), 0f, MainVetical(input));

    /// <summary>The "Swipe_L" button went down this frame.</summary>
    public static bool SwipeL(InputState input) => input.GetButtonDown("Swipe_L");

    /// <summary>The "Swipe_R" button went down this frame.</summary>
    public static bool SwipeR(InputState input) => input.GetButtonDown("Swipe_R");

    /// <summary>The "Swipe_U" button went down this frame.</summary>
    public static bool SwipeU(InputState input) => input.GetButtonDown("Swipe_U");

    /// <summary>The "Swipe_D" button went down this frame.</summary>
    public static bool SwipeD(InputState input) => input.GetButtonDown("Swipe_D");

    /// <summary>The "Jump" button went down this frame.</summary>
    public static bool jump(InputState input) => input.GetButtonDown("Jump");
}
