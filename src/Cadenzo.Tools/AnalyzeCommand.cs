/*
 * Connects the command line to the song analysis and reports the result as text. Create declares
 * the arguments and an action that packs the parsed values into a request for Run. Run has
 * SongAnalyzer do the work and store the asset, draws the plot if one was asked for, and then has
 * WriteSummary print the report. The summary goes to the output writer, while progress and
 * captured log entries go to the error writer, so the two can be redirected apart.
 */
using System.CommandLine;
using System.Globalization;
using Cadenzo.Engine;

namespace Cadenzo.Tools;

/// <summary>
/// "analyze AUDIO [--bpm N] [--sensitivity S] [--plot FILE.png]": detects the audio's onsets and beat, stores them in
/// the song asset beside it (with a working generator when it had none) and prints a summary.
/// </summary>
public static class AnalyzeCommand
{
    /// <summary>Clips at least this long show a progress line while they are analysed.</summary>
    public const double ProgressFromSeconds = 20;
    public const string Name = "analyze";
    public const string Usage = ToolCommands.ProgramName + " analyze <audio> [--bpm N] [--sensitivity S] [--plot FILE.png]";

    public static Command Create(TextWriter output, TextWriter error)
    {
        var audio = new Argument<string>("audio") { Description = "The song's audio file (WAV, OGG or MP3). Its asset is the .song.json file beside it." };
        var bpm = new Option<int?>("--bpm") { Description = "Tempo in beats per minute; replaces the tempo of an existing asset. Left out for a new asset, the tempo is estimated from the audio." };
        var sensitivity = new Option<float?>("--sensitivity")
        {
            Description = "Threshold multiplier of the onset detector: higher finds fewer, stronger onsets. Default: the asset's onsetSensitivity, 1 for a new asset.",
        };
        var plot = new Option<string?>("--plot") { Description = "Also draw the flux, moving threshold and picked onsets into this PNG file." };
        var command = new Command(Name, "Detect a song's onsets and store onsetData, onsetMin and onsetMax in its song asset.")
        {
            audio, bpm, sensitivity, plot,
        };
        // The nullable option types let an omitted option arrive as null, which the analyzer reads
        // as "keep or estimate". Ranges are checked later, in SongAnalyzer, not by the parser.
        command.SetAction(parse => Run(
            new AnalyzeRequest(parse.GetValue(audio)!, parse.GetValue(bpm), parse.GetValue(sensitivity), parse.GetValue(plot)),
            output, error));
        return command;
    }

    /// <summary>Runs one analysis and prints its summary; failures are raised as <see cref="ToolFailure"/>.</summary>
    public static int Run(AnalyzeRequest request, TextWriter output, TextWriter error)
    {
        // Has to stay open until the finally block below has read its entries.
        using var log = Log.Capture();
        AnalysisReport report;
        try
        {
            // The analyzer calls this with the clip's length once decoding is done: 19.9 s returns
            // null and shows no progress, 20 s gets a line.
            report = SongAnalyzer.Analyze(request, seconds => seconds < ProgressFromSeconds
                ? null
                : new ProgressLine(error, $"analysing {Path.GetFileName(request.audioPath)}").Report);
            // Analyze has saved the asset by now, so a failure here leaves the new analysis stored
            // but skips the summary.
            if (request.plotPath != null) AnalysisPlot.Save(report, request.plotPath);
        }
        finally
        {
            // In a finally block so that warnings are shown even when the analysis or the plot
            // throws. Info entries are dropped, and any other level except Error is labelled a
            // warning.
            foreach (var entry in log.Entries)
                if (entry.level != LogLevel.Info) error.WriteLine($"{(entry.level == LogLevel.Error ? "error" : "warning")}: {entry.message}");
        }
        WriteSummary(report, request.plotPath, output);
        return ExitCodes.Ok;
    }

    /// <summary>The summary lines: where the data went, how many blocks and onsets, the strongest one, the time taken.</summary>
    public static void WriteSummary(AnalysisReport report, string? plotPath, TextWriter output)
    {
        // Keeps the decimal point the same under every system language.
        var c = CultureInfo.InvariantCulture;
        var song = report.song;
        // This is the count the decoder gave for the file; the analysis itself runs on a single
        // channel.
        string layout = report.channels switch { 1 => "mono", 2 => "stereo", _ => $"{report.channels} channels" };
        output.WriteLine(string.Format(c, "Analysed {0}: {1:0.00} s, {2} Hz, {3}; sensitivity {4:0.###}.",
            Path.GetFileName(report.audioPath), report.lengthSeconds, report.sampleRate, layout, report.sensitivity));
        output.WriteLine(string.Format(c, "  blocks:    {0} of {1} frames ({2:0.0} ms each)", report.blocks, AudioAnalysis.BlockSize, report.blockSeconds * 1000));
        output.WriteLine(string.Format(c, "  onsets:    {0} (non-zero entries)", report.onsetCount));
        int strongest = report.strongestBlock;
        // strongestBlock is -1 when no onset is above zero, so this test also guards the array
        // index below.
        output.WriteLine(strongest < 0
            ? "  strongest: none (no onset stood above the threshold)"
            : string.Format(c, "  strongest: {0:0.###} at {1:0.000} s (block {2})", report.onsets[strongest], report.TimeOf(strongest), strongest));
        output.WriteLine(string.Format(c, "  onsetMin:  {0:0.###}, onsetMax: {1:0.###}", song.onsetMin, song.onsetMax));
        var grid = report.grid;
        // Tempo and offset are printed only for a steady grid; otherwise the confidence alone is
        // shown.
        output.WriteLine(grid.isSteady
            ? string.Format(c, "  beat:      {0:0.##} bpm, first beat at {1:0.000} s, confidence {2:0.00}", grid.beatsPerMinute, grid.beatOffset, grid.confidence)
            : string.Format(c, "  beat:      none steady (confidence {0:0.00}); notes follow the onsets alone", grid.confidence));
        // The analyzer sets chartNotes only when the song has a generator, which is why the
        // null-forgiving access holds.
        if (report.chartNotes is int chart)
            output.WriteLine(string.Format(c, "  chart:     {0} notes from its {1}", chart, song.generator!.GetType().Name));
        output.WriteLine(string.Format(c, "  time:      {0:0.000} s analysing, {1:0.000} s loading", report.analysisSeconds, report.loadSeconds));
        foreach (string note in report.notes) output.WriteLine($"  note:      {note}");
        if (report.blocks == 0) output.WriteLine($"  note:      the audio is shorter than one block of {AudioAnalysis.BlockSize} frames, so it has no onset data.");
        // The bpm here is the whole number stored in the asset, so it can differ from the beat
        // line: an estimate of 127.6 is stored as 128.
        output.WriteLine(string.Format(c, "{0} {1} (\"{2}\", {3} bpm).", report.created ? "Created" : "Updated", report.assetPath, song.name, song.bpm));
        // Only reports the picture, which Run has drawn before calling this; the path is resolved
        // the same way as in AnalysisPlot.Save.
        if (plotPath != null) output.WriteLine($"Drew the analysis into {Path.GetFullPath(plotPath)}.");
    }
}
