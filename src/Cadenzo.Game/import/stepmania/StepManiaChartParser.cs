using Cadenzo.Engine;

namespace Cadenzo.Import.StepMania;

/// <summary>
/// Reads StepMania charts (".sm" with "#NOTES" and ".ssc" with "#NOTEDATA" blocks): title, artist,
/// music file, offset (beat 0 is at −OFFSET seconds), tempo changes and stops, and each chart's
/// notes. Every chart of a lane count the game plays becomes one entry; others are left out with a
/// warning. Holds and rolls import as holds, lifts as taps; mines and fakes are left out.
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

    private sealed class Timing
    {
        public string? bpms, stops, offset;
        /// <summary>A timing tag the import does not follow (warps, delays); a chart using one is refused
        /// rather than imported with wrong times.</summary>
        public string? unsupported;
    }

    private sealed class ChartBlock
    {
        public string type = "", difficulty = "", description = "", notes = "";
        public Timing timing = new();
    }

    /// <summary>Reads every playable chart of the file; <paramref name="isSsc"/> chooses the ".ssc" layout.</summary>
    /// <exception cref="ChartFormatException">no chart can be imported; the message says why.</exception>
    public static List<ParsedChart> Parse(string text, string fileName, bool isSsc)
    {
        var tags = StepManiaTags.Read(text);
        var song = new Timing();
        string title = "", artist = "", music = "";
        var blocks = new List<ChartBlock>();
        ChartBlock? open = null;
        foreach (var (name, value) in tags)
        {
            if (isSsc && name == "NOTEDATA")
            {
                open = new ChartBlock();
                blocks.Add(open);
                continue;
            }
            var timing = open?.timing ?? song;
            switch (name)
            {
                case "TITLE" when open == null: title = ChartNumbers.OneLine(value); break;
                case "ARTIST" when open == null: artist = ChartNumbers.OneLine(value); break;
                case "MUSIC" when open == null: music = ChartNumbers.OneLine(value); break;
                case "OFFSET": timing.offset = value; break;
                case "BPMS": timing.bpms = value; break;
                case "STOPS": timing.stops = value; break;
                case "WARPS" or "DELAYS" when value.Trim().Length > 0: timing.unsupported ??= "#" + name; break;
                case "STEPSTYPE" when open != null: open.type = ChartNumbers.OneLine(value); break;
                case "DIFFICULTY" when open != null: open.difficulty = ChartNumbers.OneLine(value); break;
                case "DESCRIPTION" when open != null: open.description = ChartNumbers.OneLine(value); break;
                case "NOTES" or "NOTES2" when isSsc && open != null: open.notes = value; break;
                case "NOTES" when !isSsc: blocks.Add(SmNotes(value)); break;
            }
        }
        if (music.Length == 0) throw new ChartFormatException($"{fileName} names no music file (#MUSIC).");
        if (blocks.Count == 0) throw new ChartFormatException($"{fileName} holds no charts ({(isSsc ? "#NOTEDATA" : "#NOTES")}).");

        var charts = new List<ParsedChart>();
        string? firstProblem = null;
        foreach (var block in blocks)
        {
            try
            {
                charts.Add(ReadChart(block, song, title, artist, music, fileName));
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

    /// <summary>".sm" chart: "type:description:difficulty:meter:radar values:note data".</summary>
    private static ChartBlock SmNotes(string value)
    {
        var parts = value.Split(':', 6);
        var block = new ChartBlock();
        if (parts.Length < 6) return block; // reported as a chart without note data
        block.type = ChartNumbers.OneLine(parts[0]);
        block.description = ChartNumbers.OneLine(parts[1]);
        block.difficulty = ChartNumbers.OneLine(parts[2]);
        block.notes = parts[5];
        return block;
    }

    private static ParsedChart ReadChart(ChartBlock block, Timing song, string title, string artist, string music, string fileName)
    {
        string label = DifficultyName(block);
        string at = $"{fileName} ({block.type} {label})".Replace(" )", ")");
        var tempo = TempoOf(block.timing, song, at);
        var rows = MeasureRows(block.notes, at);
        int lanes = LanesByType.TryGetValue(block.type, out int known) ? known : rows.Count > 0 ? rows[0].text.Length : 0;
        if (!ImportRules.IsPlayableLaneCount(lanes))
            throw new ChartFormatException($"{at} has {lanes} lanes; {ImportRules.LaneCountsText}.");

        var notes = new List<ChartHit>();
        var holdStart = new double?[lanes];
        foreach (var (beat, row) in rows)
        {
            if (row.Length != lanes)
                throw new ChartFormatException($"{at}: the row \"{ChartNumbers.Shorten(row)}\" at beat {beat:0.###} has {row.Length} columns, not {lanes}.");
            double seconds = tempo.SecondsAt(beat);
            for (int lane = 0; lane < lanes; lane++)
            {
                switch (row[lane])
                {
                    case '1' or 'L' or 'l':
                        notes.Add(new ChartHit(lane, seconds, seconds));
                        break;
                    case '2' or '4':
                        if (holdStart[lane] != null) throw new ChartFormatException($"{at}: a hold in lane {lane + 1} starts again at beat {beat:0.###} before it ended.");
                        holdStart[lane] = seconds;
                        break;
                    case '3':
                        if (holdStart[lane] is not double start) throw new ChartFormatException($"{at}: a hold ends in lane {lane + 1} at beat {beat:0.###} without a start.");
                        notes.Add(new ChartHit(lane, start, seconds));
                        holdStart[lane] = null;
                        break;
                    // '0' empty, 'M' mine, 'F' fake, 'K' keysound and others: nothing to play.
                }
            }
            if (notes.Count > ImportLimits.MaxNotes) throw new ChartFormatException($"{at} has more than {ImportLimits.MaxNotes} notes.");
        }
        for (int lane = 0; lane < lanes; lane++)
            if (holdStart[lane] != null) throw new ChartFormatException($"{at}: a hold in lane {lane + 1} never ends.");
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

    /// <summary>Each row of the note data with its beat: measures of four beats split by ',', rows equally spaced.</summary>
    private static List<(double beat, string text)> MeasureRows(string data, string at)
    {
        var rows = new List<(double, string)>();
        var measures = data.Split(',');
        for (int m = 0; m < measures.Length; m++)
        {
            var lines = measures[m].Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
            // A double chart of the dance-couple kind may carry '&' between its players' halves; only the first half is read.
            for (int r = 0; r < lines.Count; r++)
            {
                string line = lines[r];
                if (line.Contains('&')) line = line[..line.IndexOf('&')];
                rows.Add((4.0 * m + 4.0 * r / lines.Count, line));
            }
        }
        if (rows.Count == 0) throw new ChartFormatException($"{at} has no note data.");
        return rows;
    }

    private static TempoMap TempoOf(Timing chart, Timing song, string at)
    {
        string bpms = chart.bpms ?? song.bpms ?? "";
        string stops = chart.stops ?? song.stops ?? "";
        string? unsupported = chart.unsupported ?? song.unsupported;
        if (unsupported != null) throw new ChartFormatException($"{at} uses {unsupported}, which cannot be imported yet; its notes would play at the wrong times.");
        string offsetText = chart.offset ?? song.offset ?? "0";
        double offset = offsetText.Trim().Length == 0 ? 0 : ChartNumbers.Double(offsetText, $"{at}: #OFFSET");
        var tempos = Pairs(bpms, at, "#BPMS").Select(p =>
        {
            if (p.value <= 0) throw new ChartFormatException($"{at}: #BPMS has a tempo of {p.value:0.###} at beat {p.beat:0.###}; only positive tempos can be imported.");
            return (p.beat, 60.0 / p.value);
        }).ToList();
        if (tempos.Count == 0) throw new ChartFormatException($"{at} has no tempo (#BPMS).");
        var stopList = Pairs(stops, at, "#STOPS").ToList();
        foreach (var s in stopList)
            if (s.value < 0) throw new ChartFormatException($"{at}: #STOPS has a negative stop at beat {s.beat:0.###}; only stops of positive length can be imported.");
        try
        {
            return TempoMap.FromBeats(tempos, stopList, -offset);
        }
        catch (ChartFormatException e)
        {
            throw new ChartFormatException($"{at}: {e.Message}.");
        }
    }

    /// <summary>"beat=value,beat=value" lists (#BPMS, #STOPS).</summary>
    private static IEnumerable<(double beat, double value)> Pairs(string list, string at, string tag)
    {
        foreach (var item in list.Split(','))
        {
            if (item.Trim().Length == 0) continue;
            var parts = item.Split('=');
            if (parts.Length != 2) throw new ChartFormatException($"{at}: {tag} entry \"{ChartNumbers.Shorten(item)}\" is not beat=value.");
            yield return (ChartNumbers.Double(parts[0], $"{at}: a {tag} beat"), ChartNumbers.Double(parts[1], $"{at}: a {tag} value"));
        }
    }
}
