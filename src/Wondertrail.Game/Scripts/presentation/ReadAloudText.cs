using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>What read-aloud reads of a panel or a control: its lines, its speaker, its caption.</summary>
public static class ReadAloudText
{
    /// <summary>The shown texts of the direct children of <paramref name="panel"/>, in order (a speech bubble's lines, its speaker's name first).</summary>
    public static IEnumerable<string> Lines(GameObject panel) => LineTexts(panel).Select(t => t.Value.Trim());

    /// <summary>The texts whose lines <see cref="Lines"/> reads, in the same order.</summary>
    public static IEnumerable<Text> LineTexts(GameObject panel) =>
        panel.Children.Where(c => c.ActiveInHierarchy && c.GetComponent<Selectable>() is null)
            .Select(c => c.GetComponent<Text>())
            .Where(t => t is { Enabled: true } && !string.IsNullOrWhiteSpace(t.Value))
            .Select(t => t!);

    /// <summary>The speaker of a speech bubble: the text of its child named "Name" or "Speaker", if shown.</summary>
    public static string? Speaker(GameObject bubble) =>
        bubble.Children.FirstOrDefault(c => c.ActiveInHierarchy && c.Name is "Name" or "Speaker")?.GetComponent<Text>()?.Value;

    /// <summary>A control's caption: its spoken caption where it has one (a keyboard key), else its own text, else the first shown text inside it.</summary>
    public static string? Caption(GameObject control)
    {
        if (control.Components.OfType<ISpokenCaption>().FirstOrDefault() is { SpokenCaption.Length: > 0 } spoken)
        {
            return spoken.SpokenCaption;
        }

        if (control.GetComponent<InputField>() is { } field && (control.GetComponent<Text>() is not { } own || string.IsNullOrWhiteSpace(own.Value)))
        {
            return field.Placeholder is Text hint && field.Text.Length == 0 ? hint.Value : field.ContentType == ContentType.Password ? null : field.Text;
        }

        return CaptionText(control)?.Value.Trim();
    }

    /// <summary>The text a control's caption is read from (its own, else the first shown one inside it); null for a field or when there is none.</summary>
    public static Text? CaptionText(GameObject control)
    {
        // a caption said in other words than it shows has no word of its own to light up
        if (control.Components.OfType<ISpokenCaption>().Any(s => s.SpokenCaption.Length > 0))
        {
            return null;
        }

        if (control.GetComponent<Text>() is { } own && !string.IsNullOrWhiteSpace(own.Value))
        {
            return own;
        }

        if (control.GetComponent<InputField>() is not null)
        {
            return null;
        }

        return Descendants(control).Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<Text>()).FirstOrDefault(t => t is { Enabled: true } && !string.IsNullOrWhiteSpace(t.Value));
    }

    /// <summary>The text with a full stop added when it ends without one, so the voice pauses between parts.</summary>
    public static string EndSentence(string text) => text.Length > 0 && ".!?:".Contains(text[^1]) ? text : text + ".";

    private static IEnumerable<GameObject> Descendants(GameObject go)
    {
        foreach (var child in go.Children)
        {
            yield return child;
            foreach (var d in Descendants(child))
            {
                yield return d;
            }
        }
    }
}
