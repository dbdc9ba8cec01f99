using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// Paints a play's hit errors into a texture for the results: on top a histogram of the errors
/// (early left, late right) over the hit windows shaded in their colours, below a timeline of every
/// hit's error over the song (early below the centre line, late above). Painted once per play, on
/// the CPU, so any number of hits costs one texture.
/// </summary>
public static class HitErrorGraph
{
    public const int Width = 900, Height = 560;
    private const int HistogramHeight = 300, Gap = 30;

    /// <summary>Band colours of the standard hit windows, narrowest first (Perfect, Great, Good, Bad):
    /// each window's <see cref="HitWindow.bandColor"/>.</summary>
    public static readonly Color[] WindowColors = HitWindowPresets.Standard.Select(w => w.bandColor).ToArray();

    private static readonly Color Background = Color.FromHex("#10132a");
    private static readonly Color Bar = Color.FromHex("#eef1ff");
    private static readonly Color CentreLine = new(1, 1, 1, 0.55f);

    /// <summary>A fresh texture holding the graph of these hits.</summary>
    public static Texture2D Paint(HitErrorSummary summary, ReadOnlySpan<float> songTimesSeconds, ReadOnlySpan<float> errorsMilliseconds,
        float songLengthSeconds, IReadOnlyList<HitWindow> windows)
    {
        var texture = new Texture2D(Width, Height) { name = "Hit Error Graph" };
        var px = texture.pixels;
        Fill(px, 0, 0, Width, Height, Background);

        // Histogram: window bands, then the bars, then the zero line.
        Bands(px, 0, HistogramHeight, windows, vertical: true);
        int bins = summary.bins.Length;
        float binWidth = (float)Width / bins;
        for (int i = 0; i < bins; i++)
        {
            if (summary.bins[i] == 0 || summary.tallestBin == 0) continue;
            int h = Math.Max(2, (int)MathF.Round(summary.bins[i] / (float)summary.tallestBin * (HistogramHeight - 10)));
            int x0 = (int)MathF.Round(i * binWidth) + 1, x1 = (int)MathF.Round((i + 1) * binWidth) - 1;
            Fill(px, x0, HistogramHeight - h, x1, HistogramHeight, Bar);
        }
        Fill(px, Width / 2 - 1, 0, Width / 2 + 1, HistogramHeight, CentreLine);

        // Timeline: window bands across, every hit a dot.
        int top = HistogramHeight + Gap;
        Bands(px, top, Height, windows, vertical: false);
        int mid = (top + Height) / 2;
        Fill(px, 0, mid - 1, Width, mid + 1, CentreLine);
        int n = Math.Min(songTimesSeconds.Length, errorsMilliseconds.Length);
        float length = songLengthSeconds > 0 ? songLengthSeconds : 1f;
        float half = (Height - top) / 2f;
        for (int i = 0; i < n; i++)
        {
            float e = errorsMilliseconds[i];
            if (!float.IsFinite(e) || !float.IsFinite(songTimesSeconds[i])) continue;
            int x = (int)(Math.Clamp(songTimesSeconds[i] / length, 0f, 1f) * (Width - 4));
            int y = (int)(mid - Math.Clamp(e / HitErrorSummary.RangeMilliseconds, -1f, 1f) * (half - 3));
            Fill(px, x, y - 2, x + 4, y + 2, ColorOf(e, windows));
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The colour of the narrowest window holding an error; grey outside them all.</summary>
    public static Color ColorOf(float errorMilliseconds, IReadOnlyList<HitWindow> windows)
    {
        float a = MathF.Abs(errorMilliseconds);
        for (int i = 0; i < windows.Count; i++)
            if (a <= windows[i].milliseconds) return windows[i].bandColor;
        return Color.gray;
    }

    /// <summary>Shades each window, widest first so narrower ones lie on top: columns for the
    /// histogram (error runs left to right), rows for the timeline (error runs bottom to top).</summary>
    private static void Bands(byte[] px, int y0, int y1, IReadOnlyList<HitWindow> windows, bool vertical)
    {
        float range = HitErrorSummary.RangeMilliseconds;
        for (int i = windows.Count - 1; i >= 0; i--)
        {
            var c = windows[i].bandColor;
            var shade = Mix(Background, c, 0.22f);
            float w = Math.Min(windows[i].milliseconds, range) / range;
            if (vertical)
            {
                int x0 = (int)MathF.Round((0.5f - w / 2f) * Width), x1 = (int)MathF.Round((0.5f + w / 2f) * Width);
                Fill(px, x0, y0, x1, y1, shade);
            }
            else
            {
                float mid = (y0 + y1) / 2f, half = (y1 - y0) / 2f;
                Fill(px, 0, (int)MathF.Round(mid - w * half), Width, (int)MathF.Round(mid + w * half), shade);
            }
        }
    }

    private static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, 1f);

    /// <summary>Fills the pixels from (x0, y0) up to, not including, (x1, y1); rows from the top, clipped to the texture.</summary>
    private static void Fill(byte[] px, int x0, int y0, int x1, int y1, Color c)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(Width, x1); y1 = Math.Min(Height, y1);
        byte r = Byte(c.r), g = Byte(c.g), b = Byte(c.b);
        float alpha = Math.Clamp(c.a, 0f, 1f);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * 4;
                px[i] = Blend(px[i], r, alpha); px[i + 1] = Blend(px[i + 1], g, alpha); px[i + 2] = Blend(px[i + 2], b, alpha);
                px[i + 3] = 255;
            }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    private static byte Blend(byte under, byte over, float alpha) => (byte)MathF.Round(under + (over - under) * alpha);
}
