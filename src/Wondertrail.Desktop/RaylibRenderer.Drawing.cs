using Raylib_cs;

namespace Wondertrail.Desktop;

/// <summary>Sorting and drawing the shapes that can be seen: opaque near to far, then see-through far to near.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>A shape at least this opaque draws with the opaque ones, without blending.</summary>
    internal const float OpaqueAlpha = 0.999f;

    private static bool IsOpaque(in Shape sh) => sh.Color.W >= OpaqueAlpha;

    private void DrawOpaqueShapes()
    {
        // opaque shapes by their far end, nearest first, so hidden fragments fail the depth test before shading:
        // the floor and the hills, which reach far, come after what stands on them. Opaque shapes and the sky
        // replace what is behind them, so they draw without blending (which would read every covered pixel back)
        visible.Sort((a, b) => a.Far.CompareTo(b.Far));
        Rlgl.DisableColorBlend();
        handedOver = 0;
        foreach (var (i, detail, _, _) in visible)
        {
            if (IsOpaque(shapes[i]))
            {
                DrawShape(shapes[i], detail);
                if (handedOver >= FlushTriangles)
                {
                    // software OpenGL sorts triangles into screen tiles on this thread and only shades them when
                    // told to: starting on what it has lets its threads shade while this one sorts the rest
                    handedOver = 0;
                    Rlgl.DrawRenderBatchActive();
                    GlNative.Flush();
                }
            }
        }
    }

    private void DrawSeeThroughShapes()
    {
        // see-through shapes far to near, over what is behind them
        visible.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        for (var v = 0; v < visible.Count; v++)
        {
            var (i, detail, _, _) = visible[v];
            if (!IsOpaque(shapes[i]))
            {
                DrawShape(shapes[i], detail);
            }
        }
    }
}
