using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// Carries the reading settings from the preference store to the UI toolkit: when the game starts, on every scene
/// load and whenever the settings screen changes one, so each screen shows the child's choice at once.
/// </summary>
public sealed class ReadingPreferences : IFrameSystem
{
    /// <summary>The text sizes the settings screen offers, in percent.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>Reads the preferences into the runtime's <see cref="ReadingSettings"/>.</summary>
    public static void Apply(GameRuntime runtime)
    {
        var prefs = runtime.Prefs;
        var settings = ReadingSettings.Of(runtime);
        settings.TextScale = TextSizeOf(runtime) / 100f;
        settings.LineSpacing = prefs.GetInt(PrefKeys.WideLines) == 1 ? 1.5f : 1f;
        settings.ReadingFont = prefs.GetInt(PrefKeys.ReadingFont) == 1;
        settings.HighContrast = prefs.GetInt(PrefKeys.HighContrast) == 1;
    }

    /// <summary>The stored text size in percent: one of <see cref="TextSizes"/>, 100 when absent or unknown.</summary>
    public static int TextSizeOf(GameRuntime runtime) => runtime.Prefs.GetInt(PrefKeys.TextSize) is var v && TextSizes.Contains(v) ? v : 100;

    /// <inheritdoc />
    public void OnSceneLoaded(GameRuntime runtime) => Apply(runtime);
}
