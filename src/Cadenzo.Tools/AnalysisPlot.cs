/*
 * Turns an analysis report into a PNG chart. Save checks the target folder, adds the flux and
 * threshold curves, marks the picked onsets on top and writes the rendered bytes to disk.
 * PickedOnsets supplies the marker positions and WidthFor the picture's width. Curves and markers
 * share one time axis, on which block i sits at i times the block length.
 */
using ScottPlot;

namespace Cadenzo.Tools;

/// <summary>Draws an analysis as a PNG: the spectral flux, its moving threshold and the picked onsets over time.</summary>
public static class AnalysisPlot
{
    public const int Height = 600;

    /// <summary>Writes the picture to <paramref name="path"/>.</summary>
    /// <exception cref="ToolFailure">the file cannot be written.</exception>
    public static void Save(AnalysisReport report, string path)
    {
        ArgumentNullException.ThrowIfNull(report);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        // A root path has no parent, so folder is null and the check is passed over.
        if (folder != null && !Directory.Exists(folder))
            throw ToolFailure.BadInput($"the folder of the plot '{path}' does not exist.");

        var plot = new Plot();
        // The spacing has to equal the factor in TimeOf, or the markers would drift off the flux
        // curve.
        double period = report.blockSeconds;
        if (report.fluxes.Length > 0)
        {
            var flux = plot.Add.Signal(ToDoubles(report.fluxes), period);
            flux.LegendText = "spectral flux";
            flux.Color = Colors.SteelBlue;
            flux.MarkerSize = 0;
            var threshold = plot.Add.Signal(ToDoubles(report.thresholds), period);
            threshold.LegendText = $"moving threshold (x{report.sensitivity:0.###})";
            threshold.Color = Colors.DarkOrange;
            threshold.LineWidth = 2;
            threshold.MarkerSize = 0;
        }
        // Added after the curves, so the markers are drawn over them.
        var (onsetTimes, onsetFluxes) = PickedOnsets(report);
        if (onsetTimes.Length > 0)
        {
            var picked = plot.Add.ScatterPoints(onsetTimes, onsetFluxes);
            picked.LegendText = $"picked onsets ({onsetTimes.Length})";
            picked.Color = Colors.Crimson;
            picked.MarkerSize = 6;
        }
        plot.Title($"{report.song.name}: onset analysis");
        plot.XLabel("time (s)");
        plot.YLabel("flux (summed magnitude rise)");
        plot.ShowLegend(Alignment.UpperRight);
        // A clip of zero length still gets an axis one block wide, not an empty range.
        plot.Axes.SetLimitsX(0, Math.Max(report.lengthSeconds, period));

        try
        {
            // Rendering finishes in memory before the write begins. 60 s gives 720, raised to 1200
            // pixels; 180 s gives 2160; 500 s gives 6000, cut to 4800.
            Cadenzo.Engine.AtomicFile.WriteAllBytes(full, plot.GetImageBytes(WidthFor(report.lengthSeconds), Height, ImageFormat.Png));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw ToolFailure.BadInput($"the plot '{path}' cannot be written ({e.Message.TrimEnd('.')}).", e);
        }
    }

    /// <summary>Wider pictures for longer songs, so single onsets stay apart: about 12 pixels a second, 1200 to 4800 wide.</summary>
    public static int WidthFor(double seconds) => (int)Math.Clamp(seconds * 12, 1200, 4800);

    private static (double[] times, double[] fluxes) PickedOnsets(AnalysisReport report)
    {
        int count = report.onsetCount;
        var times = new double[count];
        var values = new double[count];
        int k = 0;
        for (int i = 0; i < report.onsets.Length && k < count; i++)
        {
            // The same zero test as onsetCount, so both arrays are filled exactly: onsets {0, 0.4,
            // 0, 0.9} give two points, at blocks 1 and 3.
            if (report.onsets[i] == 0f) continue;
            times[k] = report.TimeOf(i);
            // The marker sits on the flux curve; a block past the end of the flux series uses its
            // onset strength instead.
            values[k] = i < report.fluxes.Length ? report.fluxes[i] : report.onsets[i];
            k++;
        }
        return (times, values);
    }

    private static double[] ToDoubles(float[] values)
    {
        var result = new double[values.Length];
        for (int i = 0; i < values.Length; i++) result[i] = values[i];
        return result;
    }
}
