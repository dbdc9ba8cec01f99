using System.Numerics;
using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// A thin bar near the hit line that marks each hit's timing error as it happens: early to the
/// left, late to the right, over the level's hit windows (its stats' table) in their colours; marks fade over two seconds and
/// a small arrow follows the running mean. The marks are a fixed pool, so nothing is allocated
/// while playing.
/// </summary>
public class HitErrorBar : Component
{
    public const int MarkCount = 32;
    public const float FadeSeconds = 2f;

    public StatsSystem? stats;
    public RectTransform? area;
    public RectTransform? meanMarker;
    public readonly Image[] marks = new Image[MarkCount];
    public readonly float[] markAges = new float[MarkCount];

    private int seen;
    private int next;
    private double errorSum;

    protected override void Update()
    {
        if (stats == null || area == null) return;
        var log = stats.hitErrors;
        if (log.count < seen) { seen = 0; errorSum = 0; } // a new play
        float halfWidth = area.rect.width / 2f;
        var errors = log.errorsMilliseconds;
        while (seen < log.count)
        {
            float e = errors[seen++];
            if (!float.IsFinite(e)) continue;
            errorSum += e;
            var mark = marks[next];
            if (mark != null)
            {
                var rt = mark.rectTransform;
                rt.anchoredPosition = new Vector2(Math.Clamp(e / HitErrorSummary.RangeMilliseconds, -1f, 1f) * halfWidth, 0);
                mark.color = HitErrorGraph.ColorOf(e, stats.windows);
                markAges[next] = 0f;
            }
            next = (next + 1) % MarkCount;
        }
        for (int i = 0; i < MarkCount; i++)
        {
            var mark = marks[i];
            if (mark == null) continue;
            markAges[i] += Time.unscaledDeltaTime;
            var c = mark.color;
            float alpha = markAges[i] >= FadeSeconds ? 0f : 1f - markAges[i] / FadeSeconds;
            if (c.a != alpha) mark.color = new Color(c.r, c.g, c.b, alpha);
        }
        if (meanMarker != null && log.count > 0)
        {
            float mean = (float)(errorSum / Math.Max(1, log.count));
            meanMarker.anchoredPosition = new Vector2(Math.Clamp(mean / HitErrorSummary.RangeMilliseconds, -1f, 1f) * halfWidth, meanMarker.anchoredPosition.Y);
        }
    }

    /// <summary>Builds the bar under <paramref name="parent"/> at a height (canvas units from the bottom).</summary>
    public static HitErrorBar Create(Transform parent, StatsSystem stats, float y)
    {
        var root = FlowUi.Rect("Hit Error Bar", parent, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(560, 34));
        var bar = root.gameObject.AddComponent<HitErrorBar>();
        bar.stats = stats;
        bar.area = root;
        var windows = stats.windows;
        for (int i = windows.Count - 1; i >= 0; i--)
        {
            float w = Math.Min(windows[i].milliseconds, HitErrorSummary.RangeMilliseconds) / HitErrorSummary.RangeMilliseconds;
            var c = windows[i].bandColor;
            var band = FlowUi.Rect("Band " + windows[i].name, root.transform, new Vector2(0.5f - w / 2, 0.35f), new Vector2(0.5f + w / 2, 0.65f), Vector2.Zero, Vector2.Zero);
            FlowUi.Panel(band, new Color(c.r, c.g, c.b, 0.35f)).raycastTarget = false;
        }
        var centre = FlowUi.Rect("Centre", root.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(3, 0));
        FlowUi.Panel(centre, new Color(1, 1, 1, 0.8f)).raycastTarget = false;
        for (int i = 0; i < MarkCount; i++)
        {
            var m = FlowUi.Rect("Mark", root.transform, new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(4, 0));
            var image = FlowUi.Panel(m, Color.clear);
            image.raycastTarget = false;
            bar.marks[i] = image;
            bar.markAges[i] = FadeSeconds;
        }
        var mean = FlowUi.Rect("Mean", root.transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 12), new Vector2(22, 18));
        var arrow = FlowUi.Panel(mean, Color.white, new Sprite("Mean Arrow", SpriteShape.Triangle));
        arrow.raycastTarget = false;
        mean.transform.localEulerAngles = new Vector3(0, 0, 180); // points down at the bar
        bar.meanMarker = mean;
        return bar;
    }
}
