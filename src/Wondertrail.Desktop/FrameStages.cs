using System.Diagnostics;

namespace Wondertrail.Desktop;

/// <summary>
/// Times the stages of drawing a frame for the frame benchmark: at each mark the renderer waits until the drawing
/// given so far has run (which costs a little of the overlap a frame would otherwise have), so every stage's time
/// is its own. Off unless <see cref="DesktopOptions.MeasureStages"/> is set.
/// </summary>
public sealed class FrameStages
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Dictionary<string, List<double>> times = new(StringComparer.Ordinal);
    private double last;

    /// <summary>Stage names in the order they were first seen, with every time measured (milliseconds).</summary>
    public IReadOnlyDictionary<string, List<double>> Times => times;

    /// <summary>Forgets everything measured so far (after warming up).</summary>
    public void Clear() => times.Clear();

    /// <summary>Starts a frame: waits for the drawing before it.</summary>
    public void Begin()
    {
        GlNative.Finish();
        last = clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Ends a stage whose drawing the processors must finish (the software rasteriser's share included).</summary>
    public void Mark(string stage)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        Record(stage);
    }

    /// <summary>Ends a stage of handing work over on this thread, without waiting for it to be drawn.</summary>
    public void Lap(string stage)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Record(stage);
    }

    private void Record(string stage)
    {
        var now = clock.Elapsed.TotalMilliseconds;
        if (!times.TryGetValue(stage, out var list))
        {
            times[stage] = list = [];
        }

        list.Add(now - last);
        last = now;
    }
}
