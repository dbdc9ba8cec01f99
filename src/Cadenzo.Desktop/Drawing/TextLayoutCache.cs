using System.Text;

namespace Cadenzo.Desktop.Drawing;

/// <summary>
/// The lines of each drawn text as zero-terminated UTF-8, kept between frames so that a text that
/// does not change is split and converted once, not on every frame. Each line's width is measured
/// once per font and size (the renderer fills it in). Texts not drawn for a while are dropped, so changing texts (a score)
/// do not pile up.
/// </summary>
public sealed class TextLayoutCache
{
    // A text unused for this many frames is forgotten.
    private const int KeepFrames = 120;
    // Forgotten texts are swept at most this often.
    private const int SweepEveryFrames = 60;

    private readonly Dictionary<LayoutKey, TextLayout> layouts = new();
    private readonly List<LayoutKey> expired = new();
    private long frame;

    /// <summary>Called once per drawn frame: ages the cache and sweeps what went unused.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % SweepEveryFrames != 0) return;
        foreach (var (key, layout) in layouts)
            if (frame - layout.LastUsedFrame > KeepFrames) expired.Add(key);
        foreach (var key in expired) layouts.Remove(key);
        expired.Clear();
    }

    public TextLayout Get(string text, bool bold, float fontSize)
    {
        var key = new LayoutKey(text, bold, fontSize);
        if (!layouts.TryGetValue(key, out var layout))
        {
            layout = TextLayout.Build(text);
            layouts.Add(key, layout);
        }
        layout.LastUsedFrame = frame;
        return layout;
    }

    private readonly record struct LayoutKey(string Text, bool Bold, float FontSize);
}

/// <summary>
/// One text split into lines: each line's UTF-8 bytes (zero-terminated) and its width, measured by
/// the renderer on first use (NaN until then).
/// </summary>
public sealed class TextLayout
{
    private TextLayout(byte[][] lines, float[] widths)
    {
        Lines = lines;
        Widths = widths;
    }

    public byte[][] Lines { get; }
    public float[] Widths { get; }
    public long LastUsedFrame { get; set; }

    public static TextLayout Build(string text)
    {
        var parts = text.Split('\n');
        var lines = new byte[parts.Length][];
        var widths = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            int count = Encoding.UTF8.GetByteCount(parts[i]);
            var bytes = new byte[count + 1];
            Encoding.UTF8.GetBytes(parts[i], 0, parts[i].Length, bytes, 0);
            lines[i] = bytes;
            widths[i] = float.NaN;
        }
        return new TextLayout(lines, widths);
    }
}
