using Cadenzo.Engine;

namespace Cadenzo.Import.StepMania;

/// <summary>
/// Reads StepMania charts (".sm" with "#NOTES" and ".ssc" with "#NOTEDATA" blocks): title, artist,
/// music file, offset (beat 0 is at −OFFSET seconds), tempo changes, stops, delays and warps (a
/// chart's own timing tags stand in for the song's), and each chart's notes. Every chart of a lane
/// count the game plays becomes one entry; others are left out with a warning. Holds and rolls import as holds, lifts as taps; mines, fakes and notes inside a warp are
/// left out.
/// </summary>
public static class StepManiaChartParser
{
    private static readonly Dictionary<string, int> LanesByType = new(StringComparer.OrdinalIgnoreCase)
    {
        ["dance-single"] = 4, ["dance-double"] = 8, ["dance-couple"] = 8, ["dance-solo"] = 6, ["dance-threepanel"] = 3,
        ["pump-single"] = 5, ["pump-halfdouble"] = 6, ["pump-double"] = 10, ["pump-couple"] = 10,
        ["kb7-single"] = 7, ["techno-single4"] = 4, ["techno-single5"] = 5, ["techno-single8"] = 8,
        ["techno-double4"] = 8, ["techno-double5"] = 10, ["para-single"] = 5, ["ez2-single"] = 5,
        ["ds3ddx-single"] = 8, ["maniax-single"] = 4, ["maniax-double"] = 8, ["lights-cabinet"] = 6,
    };

    /// <summary>Most charts one file may hold (real ones hold a few dozen); each costs a block and,
    /// when it cannot be played, a refusal, so a file of empty chart sections stays cheap.</summary>
    public const int MaxCharts = 1000;

    /// <summary>The timing tags of the song or of one chart, comments removed; null where not given.</summary>
    private sealed class Timing
    {
        public string? bpms, stops, delays, warps, offset;
    }

    private sealed class ChartBlock
    {
        public string type = "", difficulty = "", description = "";
        public StepManiaText? notes;
        public Timing timing = new();
    }

    /// <summary>Reads every playable chart of the file; <paramref name="isSsc"/> chooses the ".ssc" layout.</summary>
    /// <exception cref="ChartFormatException">no chart can be imported; the message says why.</exception>
    public static List<ParsedChart> Parse(string text, string fileName, bool isSsc)
    {
        var song = new Timing();
        string title = "", artist = "", music = "";
        string? sampleStart = null, sampleLength = null;
        var blocks = new List<ChartBlock>();
        ChartBlock? open = null;
        foreach (var tag in StepManiaTags.Read(text))
        {
            if (isSsc && tag.Is("NOTEDATA"))
            {
                open = new ChartBlock();
                Add(blocks, open, fileName);
                continue;
            }
            var timing = open?.timing ?? song;
            if (open == null && tag.Is("TITLE")) title = ChartNumbers.OneLine(tag.Text());
            else if (open == null && tag.Is("ARTIST")) artist = ChartNumbers.OneLine(tag.Text());
            else if (open == null && tag.Is("MUSIC")) music = ChartNumbers.OneLine(tag.Text());
            else if (open == null && tag.Is("SAMPLESTART")) sampleStart = tag.Text();
            else if (open == null && tag.Is("SAMPLELENGTH")) sampleLength = tag.Text();
            else if (tag.Is("OFFSET")) timing.offset = tag.Text();
            else if (tag.Is("BPMS")) timing.bpms = tag.Text();
            else if (tag.Is("STOPS")) timing.stops = tag.Text();
            else if (tag.Is("DELAYS")) timing.delays = tag.Text();
            else if (tag.Is("WARPS")) timing.warps = tag.Text();
            else if (open != null && tag.Is("STEPSTYPE")) open.type = ChartNumbers.OneLine(tag.Text());
            else if (open != null && tag.Is("DIFFICULTY")) open.difficulty = ChartNumbers.OneLine(tag.Text());
            else if (open != null && tag.Is("DESCRIPTION")) open.description = ChartNumbers.OneLine(tag.Text());
            else if (isSsc && open != null && (tag.Is("NOTES") || tag.Is("NOTES2"))) open.notes = tag.Raw;
            else if (!isSsc && tag.Is("NOTES")) Add(blocks, SmNotes(tag.Raw), fileName);
        }
        if (music.Length == 0) throw new ChartFormatException($"{fileName} names no music file (#MUSIC).");
        if (blocks.Count == 0) throw new ChartFormatException($"{fileName} holds no charts ({(isSsc ? "#NOTEDATA" : "#NOTES")}).");

        var charts = new List<ParsedChart>();
        string? firstProblem = null;
        foreach (var block in blocks)
        {
            try
            {
                charts.Add(ReadChart(block, song, title, artist, music, fileName) with { preview = PreviewPoint.FromStepMania(sampleStart, sampleLength) });
            }
            catch (ChartFormatException e)
            {
                firstProblem ??= e.Message;
                Log.Warning($"{e.Message} That chart is left out.");
            }
        }
        if (charts.Count == 0) throw new ChartFormatException(firstProblem ?? $"{fileName} has no chart that can be played.");
        return charts;
    }

    private static void Add(List<ChartBlock> blocks, ChartBlock block, string fileName)
    {
        if (blocks.Count == MaxCharts) throw new ChartFormatException($"{fileName} holds more than {MaxCharts} charts; split it into files of fewer charts.");
        blocks.Add(block);
    }

    /// <summary>".sm" chart: "type:description:difficulty:meter:radar values:note data".</summary>
    private static ChartBlock SmNotes(StepManiaText value)
    {
        var block = new ChartBlock();
        if (!value.TryCutFields(5, out var fields, out var data)) return block; // reported as a chart without note data
        block.type = ChartNumbers.OneLine(fields[0]);
        block.description = ChartNumbers.OneLine(fields[1]);
        block.difficulty = ChartNumbers.OneLine(fields[2]);
        block.notes = data;
        return block;
    }

    private static ParsedChart ReadChart(ChartBlock block, Timing song, string title, string artist, string music, string fileName)
    {
        string label = DifficultyName(block);
        string at = $"{fileName} ({block.type} {label})".Replace(" )", ")");
        var tempo = TempoOf(block.timing, song, at);
        if (block.notes is not StepManiaText data) throw new ChartFormatException($"{at} has no note data.");
        var rows = new StepManiaRows(data);
        if (!rows.MoveNext()) throw new ChartFormatException($"{at} has no note data.");
        int lanes = LanesByType.TryGetValue(block.type, out int known) ? known : rows.RowLength;
        if (!ImportRules.IsPlayableLaneCount(lanes))
            throw new ChartFormatException($"{at} has {lanes} lanes; {ImportRules.LaneCountsText}.");

        var notes = new List<ChartHit>();
        var holdStart = new double?[lanes];
        // A hold whose head lies in a warp is not played; its tail is passed over.
        var warpedHold = new bool[lanes];
        do
        {
            double beat = rows.Beat;
            var row = rows.Row;
            if (row.Length != lanes)
                throw new ChartFormatException($"{at}: the row \"{ChartNumbers.Shorten(row.ToString())}\" at beat {beat:0.###} has {row.Length} columns, not {lanes}.");
            if (row.IndexOfAnyExcept('0') < 0) continue;
            bool warped = tempo.IsWarped(beat);
            double seconds = tempo.SecondsAt(beat);
            for (int lane = 0; lane < lanes; lane++)
            {
                switch (row[lane])
                {
                    case '1' or 'L' or 'l':
                        if (!warped) notes.Add(new ChartHit(lane, seconds, seconds));
                        break;
                    case '2' or '4':
                        if (holdStart[lane] != null || warpedHold[lane]) throw new ChartFormatException($"{at}: a hold in lane {lane + 1} starts again at beat {beat:0.###} before it ended.");
                        if (warped) warpedHold[lane] = true;
                        else holdStart[lane] = seconds;
                        break;
                    case '3':
                        if (warpedHold[lane])
                        {
                            warpedHold[lane] = false;
                            break;
                        }
                        if (holdStart[lane] is not double start) throw new ChartFormatException($"{at}: a hold ends in lane {lane + 1} at beat {beat:0.###} without a start.");
                        notes.Add(new ChartHit(lane, start, seconds));
                        holdStart[lane] = null;
                        break;
                    // '0' empty, 'M' mine, 'F' fake, 'K' keysound and others: nothing to play.
                }
            }
            if (notes.Count > ImportLimits.MaxNotes) throw new ChartFormatException($"{at} has more than {ImportLimits.MaxNotes} notes.");
        }
        while (rows.MoveNext());
        for (int lane = 0; lane < lanes; lane++)
            if (holdStart[lane] != null || warpedHold[lane]) throw new ChartFormatException($"{at}: a hold in lane {lane + 1} never ends.");
        if (notes.Count == 0) throw new ChartFormatException($"{at} has no notes.");
        notes.Sort((a, b) => a.timeSeconds != b.timeSeconds ? a.timeSeconds.CompareTo(b.timeSeconds) : a.lane.CompareTo(b.lane));
        return new ParsedChart(title, artist, label, lanes, music, Array.Empty<string>(), notes, tempo);
    }

    private static string DifficultyName(ChartBlock block)
    {
        string name = block.difficulty.Length > 0 ? block.difficulty : "Edit";
        if (name.Equals("Edit", StringComparison.OrdinalIgnoreCase) && block.description.Length > 0) name = block.description;
        return name;
    }

    /// <summary>The chart's timing: each of its own timing tags stands in for the song's.</summary>
    private static TempoMap TempoOf(Timing chart, Timing song, string at)
    {
        string bpms = chart.bpms ?? song.bpms ?? "";
        string stops = chart.stops ?? song.stops ?? "";
        string delays = chart.delays ?? song.delays ?? "";
        string warps = chart.warps ?? song.warps ?? "";
        string offsetText = chart.offset ?? song.offset ?? "0";
        double offset = offsetText.Trim().Length == 0 ? 0 : ChartNumbers.Double(offsetText, $"{at}: #OFFSET");
        var tempos = new List<(double beat, double secondsPerBeat)>();
        foreach (var (beat, bpm) in Pairs(bpms, at, "#BPMS"))
        {
            if (bpm <= 0) throw new ChartFormatException($"{at}: #BPMS has a tempo of {bpm:0.###} at beat {beat:0.###}; only positive tempos can be imported.");
            tempos.Add((beat, 60.0 / bpm));
        }
        if (tempos.Count == 0) throw new ChartFormatException($"{at} has no tempo (#BPMS).");
        var stopList = Pauses(stops, at, "#STOPS", "stop");
        var delayList = Pauses(delays, at, "#DELAYS", "delay");
        var warpList = Pauses(warps, at, "#WARPS", "warp");
        try
        {
            return TempoMap.FromBeats(tempos, stopList, delayList, warpList, -offset);
        }
        catch (ChartFormatException e)
        {
            throw new ChartFormatException($"{at}: {e.Message}.");
        }
    }

    /// <summary>A list of stops, delays or warps, each of a length not below zero.</summary>
    private static List<(double beat, double value)> Pauses(string list, string at, string tag, string what)
    {
        var pauses = Pairs(list, at, tag);
        foreach (var (beat, value) in pauses)
            if (value < 0) throw new ChartFormatException($"{at}: {tag} has a negative {what} at beat {beat:0.###}; only {what}s of positive length can be imported.");
        return pauses;
    }

    /// <summary>"beat=value,beat=value" lists (#BPMS, #STOPS, #DELAYS, #WARPS), beats on the row grid.</summary>
    private static List<(double beat, double value)> Pairs(string list, string at, string tag)
    {
        var pairs = new List<(double, double)>();
        var text = list.AsSpan();
        foreach (var range in text.Split(','))
        {
            var item = text[range];
            if (item.Trim().Length == 0) continue;
            int equals = item.IndexOf('=');
            if (equals < 0 || item[(equals + 1)..].Contains('='))
                throw new ChartFormatException($"{at}: {tag} entry \"{ChartNumbers.Shorten(item.ToString())}\" is not beat=value.");
            double beat = Number(item[..equals], $"{at}: a {tag} beat");
            double value = Number(item[(equals + 1)..], $"{at}: a {tag} value");
            pairs.Add((StepManiaRows.OnGrid(beat), value));
        }
        return pairs;
    }

    private static double Number(ReadOnlySpan<char> text, string what)
    {
        if (double.TryParse(text.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value) && double.IsFinite(value))
            return value;
        return ChartNumbers.Double(text.ToString(), what); // throws with the shared wording
    }
}
