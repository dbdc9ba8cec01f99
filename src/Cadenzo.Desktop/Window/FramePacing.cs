namespace Cadenzo.Desktop.Window;

/// <summary>
/// Sums up frame times so the program can report frames per second and their spread at exit: running
/// figures (Welford's mean and variance), so recording a frame allocates nothing however long the run.
/// </summary>
internal sealed class FramePacing
{
    /// <summary>The first frames include start-up and are left out.</summary>
    private const int SkippedFrames = 5;
    private readonly string label;
    private long seen;
    private long count;
    private double mean;
    private double squares;
    private double max;

    public FramePacing(string label) => this.label = label;

    public void Record(double seconds)
    {
        if (seen++ < SkippedFrames) return;
        count++;
        double delta = seconds - mean;
        mean += delta / count;
        squares += delta * (seconds - mean);
        max = Math.Max(max, seconds);
    }

    public void Report()
    {
        if (seen < 10) return;
        double sd = Math.Sqrt(squares / count);
        Cadenzo.Engine.Log.Info($"Frames{(label.Length > 0 ? " (" + label + ")" : "")}: {count}, {1 / mean:F1} fps, frame time {mean * 1000:F2} ms ± {sd * 1000:F2} ms (max {max * 1000:F2} ms)");
    }
}
