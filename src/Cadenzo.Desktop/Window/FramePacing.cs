namespace Cadenzo.Desktop.Window;

/// <summary>Keeps frame times so the program can report frames per second and their spread at exit.</summary>
internal sealed class FramePacing
{
    private readonly List<double> frames = new(1 << 14);
    private readonly string label;

    public FramePacing(string label) => this.label = label;

    public void Record(double seconds)
    {
        if (frames.Count < 1_000_000) frames.Add(seconds);
    }

    public void Report()
    {
        if (frames.Count < 10) return;
        var steady = frames.Skip(5).ToArray(); // the first frames include start-up
        double mean = steady.Average();
        double sd = Math.Sqrt(steady.Select(f => (f - mean) * (f - mean)).Average());
        Cadenzo.Engine.Log.Info($"Frames{(label.Length > 0 ? " (" + label + ")" : "")}: {steady.Length}, {1 / mean:F1} fps, frame time {mean * 1000:F2} ms ± {sd * 1000:F2} ms (max {steady.Max() * 1000:F2} ms)");
    }
}
