namespace Wondertrail.Platform.UI;

/// <summary>What a key of the on-screen keyboard does when pressed.</summary>
public enum OnScreenKeyKind
{
    /// <summary>Types its character into the field.</summary>
    Character,

    /// <summary>Deletes the character before the caret (as Backspace does).</summary>
    Delete,

    /// <summary>Shift: the next letter as a capital; pressed again, capitals until pressed once more.</summary>
    Shift,

    /// <summary>Switches between the letters and the symbols.</summary>
    Symbols,

    /// <summary>Types a space.</summary>
    Space,

    /// <summary>Closes the keyboard and gives the focus back to the field.</summary>
    Done,

    /// <summary>Closes the keyboard and presses the form's button, as Enter in the field does.</summary>
    Submit,
}

/// <summary>
/// A key of an <see cref="OnScreenKeyboard"/>: a button (so the focus ring, the pad, Enter and the pointer all press
/// it) that read-aloud names by its spoken caption ("at sign" for "@").
/// </summary>
public sealed class OnScreenKey : Button, ISpokenCaption
{
    /// <summary>What the key does.</summary>
    public OnScreenKeyKind Kind { get; internal set; }

    /// <summary>The character a <see cref="OnScreenKeyKind.Character"/> key types now (it changes with Shift and the symbols).</summary>
    public char Character { get; internal set; }

    /// <inheritdoc />
    public string SpokenCaption { get; internal set; } = string.Empty;

    /// <summary>The key's caption.</summary>
    public Text? Label { get; internal set; }

    /// <summary>The key's row on the keyboard (0 the top).</summary>
    public int Row { get; internal set; }

    /// <summary>Where the key's middle lies across its row, in key widths from the left edge.</summary>
    public float Middle { get; internal set; }

    // which character of its row's page the key shows
    internal int Slot { get; set; }
}
