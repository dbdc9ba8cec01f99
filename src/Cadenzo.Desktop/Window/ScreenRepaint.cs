using Cadenzo.Engine;

namespace Cadenzo.Desktop.Window;

/// <summary>
/// Decides whether a frame is painted: when its picture differs from the last one painted (or the
/// window's layout changed), and at least a few times a second anyway, so a window uncovered or
/// re-composited by the desktop is soon painted whole again.
/// </summary>
internal sealed class ScreenRepaint
{
    /// <summary>Longest time an unchanged screen goes unpainted.</summary>
    public const double RepaintSeconds = 0.5;

    private readonly DrawListMemory memory = new();
    private Letterbox box;
    private double lastPaint = double.NegativeInfinity;

    /// <summary>Whether to paint <paramref name="list"/> at wall time <paramref name="nowSeconds"/>; a yes remembers it as painted.</summary>
    public bool NeedsPaint(DrawList list, Letterbox layout, double nowSeconds)
    {
        if (layout == box && nowSeconds - lastPaint < RepaintSeconds && memory.Matches(list)) return false;
        memory.Remember(list);
        box = layout;
        lastPaint = nowSeconds;
        return true;
    }
}
