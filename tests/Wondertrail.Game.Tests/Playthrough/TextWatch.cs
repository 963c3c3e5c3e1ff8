using Wondertrail.Platform;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Game.Tests.Playthrough;

/// <summary>
/// Watches what a child can read during a play-through: after every frame's drawing, each text of the active scene
/// that became visible (or changed while visible) is noted with its frame, and so is each that went out of view.
/// </summary>
public sealed class TextWatch : IFrameSystem
{
    private Dictionary<Text, string> visible = [];

    /// <summary>One text coming into view, or going out of it.</summary>
    public sealed record Sighting(int Frame, string Scene, string Text, bool Shown);

    /// <summary>Every sighting, in order.</summary>
    public List<Sighting> Sightings { get; } = [];

    private int frame;

    /// <inheritdoc />
    public void OnDraw(GameRuntime runtime)
    {
        frame++;
        var scene = runtime.ActiveSceneName;
        var now = new Dictionary<Text, string>();
        foreach (var o in runtime.Scene.AllObjects())
        {
            if (o.ActiveInHierarchy && o.GetComponent<Text>() is { Enabled: true } text && !string.IsNullOrWhiteSpace(text.Value))
            {
                now[text] = text.Value;
                if (!visible.TryGetValue(text, out var before) || before != text.Value)
                {
                    Sightings.Add(new(frame, scene, text.Value, Shown: true));
                }
            }
        }

        foreach (var (text, value) in visible)
        {
            if (!now.TryGetValue(text, out var still) || still != value)
            {
                Sightings.Add(new(frame, scene, value, Shown: false));
            }
        }

        visible = now;
    }

    /// <summary>The texts shown, in order, one line each under a heading per scene (a transcript for reviewers).</summary>
    public string Transcript()
    {
        var sb = new System.Text.StringBuilder();
        string? scene = null;
        foreach (var s in Sightings.Where(s => s.Shown))
        {
            if (s.Scene != scene)
            {
                sb.Append("## ").AppendLine(s.Scene);
                scene = s.Scene;
            }

            sb.Append("- ").AppendLine(string.Join(' ', s.Text.Split((char[])['\n', '\r', ' '], StringSplitOptions.RemoveEmptyEntries)));
        }

        return sb.ToString();
    }
}
