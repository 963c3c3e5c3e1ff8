using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;
using Wondertrail.Platform.Rendering;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// The player's choice of the cameras' full-screen effects ("screenEffects"): chosen for them at first start from
/// the renderer (off where the pictures are drawn on the processor), changed with the glow switch in Settings.
/// </summary>
public static class ScreenEffects
{
    /// <summary>True when the effects are drawn; makes the first-start choice when the key is absent.</summary>
    public static bool On(GameRuntime runtime)
    {
        Choose(runtime);
        return runtime.Prefs.GetInt(PrefKeys.ScreenEffects) != 0;
    }

    /// <summary>Stores the first-start choice unless the key already holds one.</summary>
    public static void Choose(GameRuntime runtime)
    {
        var prefs = runtime.Prefs;
        if (!prefs.HasKey(PrefKeys.ScreenEffects))
        {
            var software = Graphics.Of(runtime).Device.DrawsOnProcessor;
            prefs.SetInt(PrefKeys.ScreenEffects, PrefKeys.ScreenEffectsDefault(software));
            runtime.Log.Info($"Screen effects {(software ? "off: the pictures are drawn on the processor" : "on")} (Settings, Glow)");
        }
    }
}
