using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// How busy a chart is along the song: its notes counted into equal spans of the song's length, and
/// painted as a bar graph (the busiest span reaches the top) for the level's landscape side panel.
/// </summary>
public static class NoteDensity
{
    public const int GraphWidth = 480, GraphHeight = 160;
    private static readonly Color Background = Color.FromHex("#10132a");
    private static readonly Color Bar = Color.FromHex("#9b86ff");

    /// <summary>The number of notes starting in each of <paramref name="bins"/> equal spans of
    /// [0, <paramref name="lengthSeconds"/>]; notes before the start or past the end count in the first
    /// or last span. A song without a length spans its notes.</summary>
    public static int[] Bins(IReadOnlyList<MidiNote> notes, float lengthSeconds, int bins)
    {
        var counts = new int[Math.Max(1, bins)];
        if (notes.Count == 0) return counts;
        float length = lengthSeconds;
        if (!(length > 0) || !float.IsFinite(length))
        {
            length = 0;
            foreach (var n in notes) if (float.IsFinite(n.time)) length = MathF.Max(length, n.time);
            if (!(length > 0)) length = 1;
        }
        foreach (var note in notes)
        {
            if (note == null || !float.IsFinite(note.time)) continue;
            int i = (int)(note.time / length * counts.Length);
            counts[Math.Clamp(i, 0, counts.Length - 1)]++;
        }
        return counts;
    }

    /// <summary>A fresh texture with one bar per span, rising from the bottom, as high as its share of the busiest span.</summary>
    public static Texture2D Paint(int[] counts)
    {
        var texture = new Texture2D(GraphWidth, GraphHeight) { name = "Note Density" };
        for (int y = 0; y < GraphHeight; y++)
            for (int x = 0; x < GraphWidth; x++) texture.SetPixel(x, y, Background);
        int most = counts.Length == 0 ? 0 : counts.Max();
        if (most == 0) return texture;
        float binWidth = (float)GraphWidth / counts.Length;
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] == 0) continue;
            int h = Math.Max(2, (int)MathF.Round(counts[i] / (float)most * (GraphHeight - 8)));
            int x0 = (int)MathF.Round(i * binWidth), x1 = Math.Max(x0 + 1, (int)MathF.Round((i + 1) * binWidth) - 1);
            for (int x = x0; x < x1 && x < GraphWidth; x++)
                for (int y = GraphHeight - h; y < GraphHeight; y++) texture.SetPixel(x, y, Bar);
        }
        return texture;
    }
}
