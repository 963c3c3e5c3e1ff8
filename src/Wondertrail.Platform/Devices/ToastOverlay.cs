using System.Numerics;
using Wondertrail.Platform.Rendering;
using Wondertrail.Platform.Scenes;
using Wondertrail.Platform.UI;

namespace Wondertrail.Platform.Devices;

/// <summary>
/// Toasts as a small canvas of their own in the persistent scene, above every scene canvas, near the bottom of the
/// screen. A toast stays up for its length in unscaled time (so it also shows while the game is paused) and is
/// removed after; a new toast replaces the one showing.
/// </summary>
public sealed class ToastOverlay : IAppWindow, IFrameSystem
{
    /// <summary>Seconds a short toast stays up.</summary>
    public const float ShortSeconds = 2f;

    /// <summary>Seconds a long toast stays up.</summary>
    public const float LongSeconds = 3.5f;

    /// <summary>Seconds a notice stays up.</summary>
    public const float NoticeSeconds = 10f;

    private const int MaxNoticeLines = 4;

    private readonly GameRuntime runtime;
    private GameObject? shown;
    private double until;
    private bool showingNotice;

    /// <summary>An overlay for <paramref name="runtime"/>.</summary>
    public ToastOverlay(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The message showing now, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Every message shown, oldest first.</summary>
    public List<string> History { get; } = [];

    /// <inheritdoc />
    public void RunOnUiThread(Action action) => runtime.MainThread.Post(action);

    /// <inheritdoc />
    public void ShowToast(string message, ToastLength length)
    {
        var notice = length == ToastLength.Notice;
        var lines = notice && showingNotice && Current is not null
            ? [.. Current.Split('\n').TakeLast(MaxNoticeLines - 1), message]
            : new[] { message };
        Remove();
        Current = string.Join('\n', lines);
        showingNotice = notice;
        History.Add(message);
        until = runtime.Time.UnscaledTime + length switch
        {
            ToastLength.Notice => NoticeSeconds,
            ToastLength.Long => LongSeconds,
            _ => ShortSeconds,
        };
        runtime.Log.Info("Toast: " + message);

        var root = runtime.Persistent.Create("Toast");
        root.AddComponent<Canvas>().SortOrder = 10000;
        var canvasRect = root.AddComponent<RectTransform>();
        canvasRect.Stretch();
        var panel = runtime.Persistent.Create("Panel", root);
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 60f);
        rect.SizeDelta = new Vector2(notice ? 1180f : 900f, 110f + 34f * (lines.Length - 1));
        var back = panel.AddComponent<Image>();
        back.Sprite = "rounded";
        back.Color = new Color(0.12f, 0.12f, 0.14f, 0.88f);
        back.RaycastTarget = false;
        var label = runtime.Persistent.Create("Message", panel);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.Value = Current;
        text.FontSize = notice ? 22 : 24;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.RaycastTarget = false;
        shown = root;
    }

    /// <inheritdoc />
    public void OnAfterUpdate(GameRuntime rt)
    {
        if (shown is not null && rt.Time.UnscaledTime >= until)
        {
            Remove();
        }
    }

    private void Remove()
    {
        if (shown is not null)
        {
            runtime.Destroy(shown);
            shown = null;
        }

        Current = null;
        showingNotice = false;
    }
}
