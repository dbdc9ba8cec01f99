namespace Cadenzo.Content;

/// <summary>How busy a chart is: the grid its notes sit on, how close onsets may follow each other, and which parts of the music it takes.</summary>
internal sealed record ChartStyle
{
    /// <summary>Notes only on multiples of this many beats (1 quarter notes, 0.5 eighths).</summary>
    public double gridBeats { get; init; } = 1;
    /// <summary>Smallest distance between two different onset times, in beats.</summary>
    public double minOnsetGapBeats { get; init; } = 1;
    /// <summary>Notes starting together (1: single notes only, 2: doubles on accents).</summary>
    public int maxPerOnset { get; init; } = 1;
    /// <summary>Lead notes at least this long become long presses.</summary>
    public double longFromLeadBeats { get; init; } = 2;
    /// <summary>Longest long press, in beats.</summary>
    public double maxLongBeats { get; init; } = 4;
    /// <summary>Kicks on the first beat of each bar become taps in sections that follow chords or melody.</summary>
    public bool downbeatTaps { get; init; }
    /// <summary>Snares and claps become taps in sections that follow the beat.</summary>
    public bool snareTaps { get; init; } = true;
    /// <summary>How many of a fill's last hits become swipes.</summary>
    public int fillSwipes { get; init; }
}
