using Raylib_cs;
using Wondertrail.Platform;
using Wondertrail.Platform.Scenes;

namespace Wondertrail.Desktop;

/// <summary>A rounded card with a title and wrapped text, in 1280×720 reference units (the demo world's sign).</summary>
public sealed class DemoPanel : Behaviour
{
    /// <summary>Left edge.</summary>
    public float X { get; set; } = 40;

    /// <summary>Top edge.</summary>
    public float Y { get; set; } = 30;

    /// <summary>Width.</summary>
    public float Width { get; set; } = 420;

    /// <summary>Height.</summary>
    public float Height { get; set; } = 170;

    /// <summary>The heading.</summary>
    public string Title { get; set; } = string.Empty;

    /// <summary>The text under the heading, wrapped to the width.</summary>
    public string Body { get; set; } = string.Empty;

    internal static void DrawAll(UiPainter painter, GameRuntime runtime)
    {
        foreach (var p in runtime.FindObjectsOfType<DemoPanel>().Where(p => p.IsActiveAndEnabled))
        {
            var r = new Rectangle(p.X, p.Y, p.Width, p.Height);
            UiPainter.Frame(r, 26, new Color(255, 251, 240, 240), new Color(255, 170, 120, 255));
            painter.Text(p.Title, new Rectangle(r.X + 26, r.Y + 20, r.Width - 52, 40), 34, new Color(230, 100, 80, 255), wrap: false);
            painter.Text(p.Body, new Rectangle(r.X + 26, r.Y + 66, r.Width - 52, r.Height - 80), 24, new Color(70, 60, 90, 255));
        }
    }
}
