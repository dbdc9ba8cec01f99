namespace Cadenzo.Tools;

/// <summary>
/// One progress line on the error stream, rewritten in place every few percent ("analysing song.wav:  45%")
/// and ended with a line break at 100 %.
/// </summary>
public sealed class ProgressLine
{
    private readonly TextWriter writer;
    private readonly string label;
    private readonly int stepPercent;
    private int nextPercent;

    public ProgressLine(TextWriter writer, string label, int stepPercent = 5)
    {
        this.writer = writer;
        this.label = label;
        this.stepPercent = Math.Max(1, stepPercent);
    }

    /// <summary>Reports <paramref name="done"/> of <paramref name="total"/> units; writes only when the next step is reached.</summary>
    public void Report(int done, int total)
    {
        if (total <= 0 || nextPercent > 100) return;
        int percent = (int)((long)done * 100 / total);
        if (percent < nextPercent) return;
        writer.Write($"\r{label}: {percent,3}%");
        if (percent >= 100)
        {
            writer.WriteLine();
            nextPercent = 101;
        }
        else
        {
            nextPercent = (percent / stepPercent + 1) * stepPercent;
        }
        writer.Flush();
    }
}
