using Wondertrail.Platform.Input;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Scripts.Presentation;

/// <summary>
/// Read-aloud from the keyboard and the focus, beside the overlay's taps. R reads the speech bubble in front (its
/// lines in order, the speaker's name first) and the answers in view with their number keys; with nothing to read
/// there it reads the focused element's caption. While read-aloud mode is on, every move of the keyboard or gamepad
/// focus reads the caption it lands on. Each speaker keeps one voice (<see cref="VoiceController.SpeakAs"/>).
/// </summary>
public class ReadAloudKeys : Behaviour
{
    /// <summary>The object with the scene's voice controller.</summary>
    public GameObject voiceControllerObj = null!;

    private EventSystem? events;

    /// <summary>True while the overlay (this object's image) takes taps: read-aloud mode is on.</summary>
    public bool ModeOn => GetComponent<Image>() is { RaycastTarget: true };

    /// <summary>What R reads now, with the speaker it is read as (null for the narrator's voice); empty when there is nothing.</summary>
    public (string? Speaker, string Text) Current()
    {
        var events = Runtime.GetSystem<EventSystem>();
        var parts = new List<string>();
        string? speaker = null;
        if (FrontBubble() is { } bubble)
        {
            speaker = ReadAloudText.Speaker(bubble);
            parts.AddRange(ReadAloudText.Lines(bubble));
        }

        var choices = events?.Choices() ?? [];
        for (var i = 0; i < choices.Count; i++)
        {
            if (ReadAloudText.Caption(choices[i]) is { Length: > 0 } caption)
            {
                parts.Add($"Answer {i + 1}: {caption}");
            }
        }

        if (parts.Count == 0 && events?.Selected is { ActiveInHierarchy: true } focused && ReadAloudText.Caption(focused) is { Length: > 0 } own)
        {
            parts.Add(own);
        }

        return (speaker, string.Join(" ", parts.Select(ReadAloudText.EndSentence)));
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
        if (events is not null)
        {
            events.FocusMoved -= OnFocusMoved;
        }
    }

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.TypingCaptured || !input.GetKeyDown(Key.R))
        {
            return;
        }

        var (speaker, text) = Current();
        if (text.Length == 0)
        {
            Runtime.Log.Info("Text object not found");
            return;
        }

        Voice().SpeakAs(speaker, text);
    }

    private void OnFocusMoved(GameObject go)
    {
        if (!IsActiveAndEnabled || !ModeOn || ReadAloudText.Caption(go) is not { Length: > 0 } caption)
        {
            return;
        }

        Voice().SpeakAs(null, caption);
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
}
