using Wondertrail.Platform.Devices;
using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Read-aloud from the keyboard and the focus, beside the overlay's taps. R reads the speech bubble in front (its
/// lines in order, the speaker's name first) and the answers in view with their number keys; with nothing to read
/// there it reads the focused element's caption. While read-aloud mode is on, every move of the keyboard or gamepad
/// focus reads the caption it lands on. Each speaker keeps one voice (<see cref="VoiceController.SpeakAs"/>). Where
/// the speech engine tells which word it is saying, that word is highlighted in the text it comes from.
/// </summary>
public class ReadAloudKeys : Behaviour
{
    /// <summary>The object with the scene's voice controller.</summary>
    public GameObject voiceControllerObj = null!;

    private EventSystem? events;
    private Text? highlighted;

    /// <summary>True while the overlay (this object's image) takes taps: read-aloud mode is on.</summary>
    public bool ModeOn => GetComponent<Image>() is { RaycastTarget: true };

    /// <summary>What R reads now, with the speaker it is read as (null for the narrator's voice); empty when there is nothing.</summary>
    public (string? Speaker, string Text) Current()
    {
        var (speaker, text, _) = Compose();
        return (speaker, text);
    }

    // what R reads, and where in it each shown text's words lie (for the spoken-word highlight)
    private (string? Speaker, string Text, List<Part> Parts) Compose()
    {
        var events = Runtime.GetSystem<EventSystem>();
        var sources = new List<(Text? Source, string Prefix, string Words)>();
        string? speaker = null;
        if (FrontBubble() is { } bubble)
        {
            speaker = ReadAloudText.Speaker(bubble);
            sources.AddRange(ReadAloudText.LineTexts(bubble).Select(t => ((Text?)t, "", t.Value.Trim())));
        }

        var choices = events?.Choices() ?? [];
        for (var i = 0; i < choices.Count; i++)
        {
            if (ReadAloudText.Caption(choices[i]) is { Length: > 0 } caption)
            {
                sources.Add((ReadAloudText.CaptionText(choices[i]), $"Answer {i + 1}: ", caption));
            }
        }

        if (sources.Count == 0 && events?.Selected is { ActiveInHierarchy: true } focused && ReadAloudText.Caption(focused) is { Length: > 0 } own)
        {
            sources.Add((ReadAloudText.CaptionText(focused), "", own));
        }

        var text = new System.Text.StringBuilder();
        var parts = new List<Part>();
        foreach (var (source, prefix, words) in sources)
        {
            if (text.Length > 0)
            {
                text.Append(' ');
            }

            text.Append(prefix);
            if (source is not null)
            {
                parts.Add(new Part(text.Length, words.Length, source, source.Value.Length - source.Value.TrimStart().Length));
            }

            text.Append(ReadAloudText.EndSentence(words));
        }

        return (speaker, text.ToString(), parts);
    }

    protected override void Start()
    {
        events = Runtime.GetSystem<EventSystem>();
        if (events is not null)
        {
            events.FocusMoved += OnFocusMoved;
        }
    }

    protected override void OnDestroy()
    {
        Highlight(null, 0, 0);
        if (events is not null)
        {
            events.FocusMoved -= OnFocusMoved;
        }
    }

    protected override void Update()
    {
        if (highlighted is not null && !TextToSpeech.Of(Runtime).IsSpeaking)
        {
            Highlight(null, 0, 0);
        }

        var input = Runtime.Input;
        if (input.TypingCaptured || !input.GetKeyDown(Key.R))
        {
            return;
        }

        var (speaker, text, parts) = Compose();
        if (text.Length == 0)
        {
            Runtime.Log.Info("Text object not found");
            return;
        }

        Say(speaker, text, parts);
    }

    // speaks, then follows the voice's words through the texts they come from
    private void Say(string? speaker, string text, List<Part> parts)
    {
        Highlight(null, 0, 0);
        Voice().SpeakAs(speaker, text);
        TextToSpeech.Of(Runtime).WordStarted = (start, length) =>
        {
            var part = parts.FirstOrDefault(p => start >= p.Start && start < p.Start + p.Length);
            Highlight(part?.Source, part is null ? 0 : start - part.Start + part.Offset, part is null ? 0 : Math.Min(length, part.Start + part.Length - start));
        };
    }

    private void Highlight(Text? text, int start, int length)
    {
        highlighted?.ClearSpokenWord();
        highlighted = text is not null && !text.IsDestroyed ? text : null;
        highlighted?.ShowSpokenWord(start, length);
    }

    private void OnFocusMoved(GameObject go)
    {
        if (!IsActiveAndEnabled || !ModeOn || ReadAloudText.Caption(go) is not { Length: > 0 } caption)
        {
            return;
        }

        Say(null, caption, ReadAloudText.CaptionText(go) is { } source ? [new Part(0, caption.Length, source, source.Value.Length - source.Value.TrimStart().Length)] : []);
    }

    private VoiceController Voice() => voiceControllerObj.GetComponent<VoiceController>()!;

    // the front-most shown panel (an image that is not a control) with lines of text as direct children
    private GameObject? FrontBubble()
    {
        GameObject? front = null;
        foreach (var item in UiDrawList.Build(Runtime))
        {
            if (item.Graphic is Image image && image.GameObject != GameObject && image.GameObject.GetComponent<Selectable>() is null && !image.PassesFocus
                && ReadAloudText.Lines(image.GameObject).Sum(l => l.Length) >= 20)
            {
                front = image.GameObject;
            }
        }

        return front;
    }

    // a shown text's words at Start (for Length characters) in what is read, from Offset in the text's own value
    private sealed record Part(int Start, int Length, Text Source, int Offset);
}
