namespace Cadenzo;

/// <summary>How a re-run's hits compare with a replay's: note by note (by the note's song time), each
/// hit's error bit for bit. Hits are logged as they score, and notes of different lanes may score in
/// another order at another frame rate, so the comparison goes by note, not by place in the log.</summary>
public readonly record struct ReplayComparison(int recorded, int rejudged, int identical)
{
    public bool AllIdentical => recorded == rejudged && identical == recorded;

    public static ReplayComparison Of(IReadOnlyList<double> recordedErrors, ReadOnlySpan<float> recordedNotes,
        IReadOnlyList<double> rejudgedErrors, ReadOnlySpan<float> rejudgedNotes)
    {
        var a = Hits(recordedErrors, recordedNotes);
        var b = Hits(rejudgedErrors, rejudgedNotes);
        int same = 0;
        for (int i = 0; i < Math.Min(a.Length, b.Length); i++) if (a[i] == b[i]) same++;
        return new ReplayComparison(a.Length, b.Length, same);
    }

    /// <summary>Each hit as (the note time's bits, the error's bits), in note order.</summary>
    public static (int note, long error)[] Hits(IReadOnlyList<double> errors, ReadOnlySpan<float> notes)
    {
        var hits = new (int, long)[errors.Count];
        for (int i = 0; i < hits.Length; i++)
            hits[i] = (i < notes.Length ? BitConverter.SingleToInt32Bits(notes[i]) : 0, BitConverter.DoubleToInt64Bits(errors[i]));
        Array.Sort(hits, (x, y) => x.Item1 != y.Item1 ? x.Item1.CompareTo(y.Item1) : x.Item2.CompareTo(y.Item2));
        return hits;
    }

    public string Describe() => AllIdentical
        ? $"all {recorded} hits identical (level and error, bit for bit)"
        : $"{identical} of {recorded} recorded hits identical bit for bit ({rejudged} hits re-judged)";
}
