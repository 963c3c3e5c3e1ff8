namespace Wondertrail.Platform.UI;

/// <summary>
/// A control that read-aloud names in other words than the caption it shows: a key that shows "@" says "at sign".
/// </summary>
public interface ISpokenCaption
{
    /// <summary>What read-aloud says for the control; empty to read its shown caption.</summary>
    string SpokenCaption { get; }
}
