using Wondertrail.Game.Scripts.State;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Menus;

/// <summary>
/// The reading and comfort part of the settings screen: each button shows its setting in words ("Text size: 125%",
/// "High contrast: on") and a press moves it on, stores it and shows it on every screen at once.
/// </summary>
public class ReadingSettingsPanel : Behaviour
{
    /// <summary>Cycles the text size through 100%, 125% and 150%.</summary>
    public Button textSizeButton = null!;

    /// <summary>Switches wide line spacing.</summary>
    public Button lineSpacingButton = null!;

    /// <summary>Switches the reading font.</summary>
    public Button readingFontButton = null!;

    /// <summary>Switches high contrast.</summary>
    public Button highContrastButton = null!;

    /// <summary>Switches the slower reading voice.</summary>
    public Button slowVoiceButton = null!;

    /// <summary>Switches the calm camera.</summary>
    public Button calmCameraButton = null!;

    /// <summary>Switches the bloom and god rays down.</summary>
    public Button noGlareButton = null!;

    /// <summary>Moves the text size on: 100% → 125% → 150% → 100%.</summary>
    public void cycleTextSize()
    {
        var sizes = ReadingPreferences.TextSizes;
        var next = sizes[(Array.IndexOf(sizes, ReadingPreferences.TextSizeOf(Runtime)) + 1) % sizes.Length];
        Store(PrefKeys.TextSize, next);
    }

    /// <summary>Switches wide line spacing on or off.</summary>
    public void toggleLineSpacing() => Flip(PrefKeys.WideLines);

    /// <summary>Switches the reading font on or off.</summary>
    public void toggleReadingFont() => Flip(PrefKeys.ReadingFont);

    /// <summary>Switches high contrast on or off.</summary>
    public void toggleHighContrast() => Flip(PrefKeys.HighContrast);

    /// <summary>Switches the slower reading voice on or off.</summary>
    public void toggleSlowVoice() => Flip(PrefKeys.SlowVoice);

    /// <summary>Switches the calm camera on or off.</summary>
    public void toggleCalmCamera() => Flip(PrefKeys.CalmCamera);

    /// <summary>Switches the glare (bloom and god rays) down or back.</summary>
    public void toggleNoGlare() => Flip(PrefKeys.NoGlare);

    protected override void Start() => ShowAll();

    private static string OnOff(bool on) => on ? "on" : "off";

    private static void Caption(Button button, string text)
    {
        if (button.GameObject.GetComponentInChildren<Text>() is { } caption)
        {
            caption.Value = text;
        }
    }

    private void Flip(string key) => Store(key, Runtime.Prefs.GetInt(key) == 1 ? 0 : 1);

    private void Store(string key, int value)
    {
        Runtime.Prefs.SetInt(key, value);
        Runtime.Prefs.Save();
        ReadingPreferences.Apply(Runtime);
        ShowAll();
    }

    private void ShowAll()
    {
        var prefs = Runtime.Prefs;
        Caption(textSizeButton, $"Text size: {ReadingPreferences.TextSizeOf(Runtime)}%");
        Caption(lineSpacingButton, "Line spacing: " + (prefs.GetInt(PrefKeys.WideLines) == 1 ? "wide" : "normal"));
        Caption(readingFontButton, "Reading font: " + OnOff(prefs.GetInt(PrefKeys.ReadingFont) == 1));
        Caption(highContrastButton, "High contrast: " + OnOff(prefs.GetInt(PrefKeys.HighContrast) == 1));
        Caption(slowVoiceButton, "Slow voice: " + OnOff(prefs.GetInt(PrefKeys.SlowVoice) == 1));
        Caption(calmCameraButton, "Calm camera: " + OnOff(prefs.GetInt(PrefKeys.CalmCamera) == 1));
        Caption(noGlareButton, "Less glare: " + OnOff(prefs.GetInt(PrefKeys.NoGlare) == 1));
    }
}
