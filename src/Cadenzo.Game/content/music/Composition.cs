namespace Cadenzo.Content;

/// <summary>A demo song as the composer wrote it: tempo, key, feel and its sections in order.</summary>
internal sealed record Composition
{
    public required string name { get; init; }
    public required int bpm { get; init; }
    public required MusicalKey key { get; init; }
    /// <summary>Delay of every second sixteenth, as a fraction of a sixteenth (0 straight, 0.33 a triplet feel).</summary>
    public float swing { get; init; }
    public required Section[] sections { get; init; }
    /// <summary>Lowest pitch of the pad voicing window (one octave up from here).</summary>
    public int padLowMidi { get; init; } = 53;
    public int bassLowMidi { get; init; } = 33;
    /// <summary>Silence after the last bar for the release and reverb tails.</summary>
    public double tailSeconds { get; init; } = 2.0;
    public uint seed { get; init; } = 1;

    public int TotalBars
    {
        get
        {
            int bars = 0;
            foreach (var s in sections) bars += s.bars;
            return bars;
        }
    }
}
