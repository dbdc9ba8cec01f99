namespace Cadenzo.Import.StepMania;

/// <summary>
/// The rows of a chart's note data with their beats, read in place: measures of four beats split by
/// ',', the rows of a measure equally spaced in it, blank lines and comments skipped. A double chart of
/// the dance-couple kind may carry '&amp;' between its players' halves; only the first half is read.
/// Each character is looked at twice at most (once to count a measure's rows, once to read them).
/// </summary>
internal struct StepManiaRows
{
    /// <summary>Rows a beat in the format's own grid; every beat is rounded to it.</summary>
    public const int RowsPerBeat = 48;

    private readonly string s;
    private readonly int end;
    private int at, measureEnd, measure, rowsInMeasure, row;

    public StepManiaRows(StepManiaText data)
    {
        s = data.s;
        end = data.end;
        at = data.start;
        measureEnd = data.start - 1;
        measure = -1;
        rowsInMeasure = row = 0;
        Beat = 0;
        RowStart = RowLength = 0;
    }

    /// <summary>The current row's beat, on the grid of <see cref="RowsPerBeat"/>.</summary>
    public double Beat { get; private set; }
    public int RowStart { get; private set; }
    public int RowLength { get; private set; }
    public readonly ReadOnlySpan<char> Row => s.AsSpan(RowStart, RowLength);

    public bool MoveNext()
    {
        while (row >= rowsInMeasure)
        {
            if (measureEnd >= end) return false;
            int measureStart = measureEnd + 1;
            measureEnd = MeasureEnd(measureStart);
            measure++;
            row = 0;
            rowsInMeasure = 0;
            for (int i = measureStart; NextLine(ref i, out _, out _);) rowsInMeasure++;
            at = measureStart;
        }
        NextLine(ref at, out int start, out int length);
        RowStart = start;
        RowLength = length;
        Beat = OnGrid(4.0 * measure + 4.0 * row / rowsInMeasure);
        row++;
        return true;
    }

    /// <summary>A beat rounded to the nearest row of the grid.</summary>
    public static double OnGrid(double beat) => Math.Round(beat * RowsPerBeat) / RowsPerBeat;

    /// <summary>The ',' closing the measure that starts at <paramref name="from"/> (comments skipped), or the data's end.</summary>
    private readonly int MeasureEnd(int from)
    {
        for (int i = from; i < end; i++)
        {
            if (s[i] == ',') return i;
            if (s[i] == '/' && i + 1 < end && s[i + 1] == '/') i = Math.Min(end, StepManiaTags.CommentEnd(s, i)) - 1;
        }
        return end;
    }

    /// <summary>The next line of the current measure that holds anything, trimmed, without comment or second half.</summary>
    private readonly bool NextLine(ref int i, out int start, out int length)
    {
        while (i < measureEnd)
        {
            int lineEnd = s.AsSpan(i, measureEnd - i).IndexOf('\n');
            lineEnd = lineEnd < 0 ? measureEnd : i + lineEnd;
            var line = s.AsSpan(i, lineEnd - i);
            int from = i;
            i = lineEnd + 1;
            int comment = line.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0) line = line[..comment];
            int lead = line.Length - line.TrimStart().Length;
            line = line.Trim();
            if (line.Length == 0) continue;
            int half = line.IndexOf('&');
            if (half >= 0) line = line[..half];
            start = from + lead;
            length = line.Length;
            return true;
        }
        start = length = 0;
        return false;
    }
}
