using Cadenzo.Import;

namespace Cadenzo.Import.Osu;

/// <summary>
/// Reads an osu!mania chart (".osu" text): the audio file, title, artist, difficulty name, lane count
/// (CircleSize), the timing points and the hit objects. Other modes are refused. Times in the file are
/// milliseconds of the audio; they are kept exactly. AudioLeadIn is silence that osu! plays before the
/// audio starts, so it moves no note; the level's own delay stands in for it. Hold notes, sliders and
/// spinners are holds (see <see cref="OsuHoldEnds"/>); circles are taps.
/// </summary>
public static class OsuChartParser
{
    private const int ManiaMode = 3;
    /// <summary>Hit object type bits: a slider, a spinner (its end time in the sixth field) and a hold
    /// note (its end time leading the last field).</summary>
    private const int SliderBit = 2, SpinnerBit = 8, HoldBit = 128;
    /// <summary>Width of the playfield in osu! pixels; a hit object's x picks its lane.</summary>
    private const double PlayfieldWidth = 512;

    /// <exception cref="ChartFormatException">the chart cannot be imported; the message says why.</exception>
    public static ParsedChart Parse(string text, string fileName)
    {
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var timing = new List<OsuTimingPoint>();
        // Hit objects are read once the header is known: their line number and place in the text.
        var objects = new List<(int line, int start, int length)>();
        string section = "";
        int lineNumber = 0;
        for (int at = 0; at <= text.Length;)
        {
            int newline = text.IndexOf('\n', at);
            int end = newline < 0 ? text.Length : newline;
            var raw = text.AsSpan(at, end - at);
            int start = at + (raw.Length - raw.TrimStart().Length);
            at = end + 1;
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal)) continue;
            if (line[0] == '[' && line[^1] == ']')
            {
                section = line[1..^1].Trim().ToString();
                continue;
            }
            switch (section)
            {
                case "General":
                case "Metadata":
                case "Difficulty":
                    int colon = line.IndexOf(':');
                    if (colon > 0) values[section + "." + line[..colon].Trim().ToString()] = line[(colon + 1)..].Trim().ToString();
                    break;
                case "TimingPoints":
                    ReadTimingPoint(line, lineNumber, fileName, timing);
                    break;
                case "HitObjects":
                    objects.Add((lineNumber, start, line.Length));
                    break;
            }
        }

        int mode = values.TryGetValue("General.Mode", out var modeText) ? ChartNumbers.Int(modeText, $"{fileName}: Mode") : 0;
        if (mode != ManiaMode)
            throw new ChartFormatException($"{fileName} is an osu! chart for mode {mode} ({ModeName(mode)}); only osu!mania charts (mode 3) can be imported.");
        if (!values.TryGetValue("General.AudioFilename", out var audio) || audio.Length == 0)
            throw new ChartFormatException($"{fileName} names no audio file (AudioFilename in [General]).");
        if (!values.TryGetValue("Difficulty.CircleSize", out var sizeText))
            throw new ChartFormatException($"{fileName} gives no lane count (CircleSize in [Difficulty]).");
        double size = ChartNumbers.Double(sizeText, $"{fileName}: CircleSize");
        if (size != Math.Floor(size) || !ImportRules.IsPlayableLaneCount((int)size))
            throw new ChartFormatException($"{fileName} has {sizeText} lanes; {ImportRules.LaneCountsText}.");
        int lanes = (int)size;
        if (!timing.Any(t => t.uninherited))
            throw new ChartFormatException($"{fileName} has no timing point with a tempo (an uninherited point in [TimingPoints]).");

        var holdEnds = new OsuHoldEnds(timing, values.GetValueOrDefault("Difficulty.SliderMultiplier"), fileName);
        var notes = new List<ChartHit>(objects.Count);
        foreach (var (line, start, length) in objects)
        {
            notes.Add(ReadHitObject(text.AsSpan(start, length), line, fileName, lanes, holdEnds));
            if (notes.Count > ImportLimits.MaxNotes) throw new ChartFormatException($"{fileName} has more than {ImportLimits.MaxNotes} notes.");
        }
        if (notes.Count == 0) throw new ChartFormatException($"{fileName} has no notes ([HitObjects] is empty).");
        notes.Sort((a, b) => a.timeSeconds != b.timeSeconds ? a.timeSeconds.CompareTo(b.timeSeconds) : a.lane.CompareTo(b.lane));

        return new ParsedChart(
            values.GetValueOrDefault("Metadata.Title", ""),
            values.GetValueOrDefault("Metadata.Artist", ""),
            values.GetValueOrDefault("Metadata.Version", ""),
            lanes,
            audio,
            Array.Empty<string>(),
            notes,
            TempoOf(timing.Where(t => t.uninherited).Select(t => (t.ms, t.beatLength)).ToList()),
            PreviewPoint.FromOsu(values.GetValueOrDefault("General.PreviewTime")));
    }

    private static void ReadTimingPoint(ReadOnlySpan<char> line, int lineNumber, string fileName, List<OsuTimingPoint> timing)
    {
        var fields = new OsuFields(line);
        if (fields.Length < 2) throw new ChartFormatException($"{fileName}, line {lineNumber}: a timing point needs at least a time and a beat length.");
        var at = new OsuLine(fileName, lineNumber);
        double time = fields.Double(0, at, "the time");
        double beatLength = fields.Double(1, at, "the beat length");
        // Inherited points (negative beat length, or the uninherited flag 0) change only the slider
        // velocity and the scroll speed; an uninherited point without a positive beat length is no tempo.
        bool uninherited = fields.Length < 7 ? beatLength > 0 : fields[6].Trim().SequenceEqual("1");
        if (!uninherited || beatLength > 0) timing.Add(new OsuTimingPoint(time, beatLength, uninherited));
    }

    private static ChartHit ReadHitObject(ReadOnlySpan<char> line, int lineNumber, string fileName, int lanes, OsuHoldEnds holdEnds)
    {
        var fields = new OsuFields(line);
        var at = new OsuLine(fileName, lineNumber);
        if (fields.Length < 4) throw new ChartFormatException($"{at}: a hit object needs x, y, time and type.");
        double x = fields.Double(0, at, "x");
        double timeMs = fields.Double(2, at, "the time");
        int type = fields.Int(3, at, "the type");
        int lane = (int)Math.Clamp(Math.Floor(x * lanes / PlayfieldWidth), 0, lanes - 1);
        double endMs = timeMs;
        if ((type & HoldBit) != 0)
        {
            if (fields.Length < 6) throw new ChartFormatException($"{at}: a hold note needs its end time in the last field.");
            var end = fields[5];
            if (end.IndexOf(':') is int colon and >= 0) end = end[..colon];
            endMs = OsuFields.Double(end, at, "the hold's end time");
            if (endMs < timeMs) throw new ChartFormatException($"{at}: the hold ends at {end.Trim()} ms, before it starts.");
        }
        else if ((type & SliderBit) != 0)
        {
            if (fields.Length < 8) throw new ChartFormatException($"{at}: a slider needs its repeat count and length (the seventh and eighth fields).");
            int spans = fields.Int(6, at, "the slider's repeat count");
            double length = fields.Double(7, at, "the slider's length");
            if (spans < 1 || length < 0) throw new ChartFormatException($"{at}: a slider needs a repeat count of 1 or more and a length of 0 or more.");
            endMs = holdEnds.SliderEnd(timeMs, length, spans, at.ToString());
        }
        else if ((type & SpinnerBit) != 0)
        {
            if (fields.Length < 6) throw new ChartFormatException($"{at}: a spinner needs its end time (the sixth field).");
            endMs = fields.Double(5, at, "the spinner's end time");
            if (endMs < timeMs) throw new ChartFormatException($"{at}: the spinner ends at {fields[5].Trim()} ms, before it starts.");
        }
        return new ChartHit(lane, timeMs / 1000.0, endMs / 1000.0);
    }

    /// <summary>The tempo map of the uninherited points: beat 0 at the first point, each point's tempo until the next.</summary>
    private static TempoMap TempoOf(List<(double ms, double msPerBeat)> timing)
    {
        var points = timing.OrderBy(t => t.ms).ToList();
        var changes = new List<(double beat, double secondsPerBeat)>(points.Count);
        double beat = 0;
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0) beat += (points[i].ms - points[i - 1].ms) / points[i - 1].msPerBeat;
            changes.Add((beat, points[i].msPerBeat / 1000.0));
        }
        return TempoMap.FromBeats(changes, Array.Empty<(double, double)>(), points[0].ms / 1000.0);
    }

    private static string ModeName(int mode) => mode switch
    {
        0 => "osu! standard",
        1 => "osu!taiko",
        2 => "osu!catch",
        _ => "unknown",
    };
}
