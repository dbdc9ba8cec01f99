namespace Cadenzo.Content;

/// <summary>What the chart of a section follows most.</summary>
internal enum ChartFocus
{
    /// <summary>Held chords: long presses, with downbeat taps on harder charts.</summary>
    Chords,
    /// <summary>The beat: kicks and snares become taps.</summary>
    Drums,
    /// <summary>The melody: lead notes become taps and long presses.</summary>
    Lead,
    /// <summary>Melody first, with the beat filling the gaps.</summary>
    Mixed,
}

/// <summary>
/// One section of a song: its bars, chords (one token per bar, cycled) and the patterns its voices play.
/// Step strings use 16 steps per bar; spaces are ignored. A null pattern leaves that voice silent.
/// </summary>
internal sealed record Section
{
    public SectionKind kind { get; init; }
    public int bars { get; init; } = 4;
    public string[] chords { get; init; } = { "1" };
    public DrumGroove? drums { get; init; }
    /// <summary>Bass steps: "R" root, "O" root an octave up, "5" fifth, "3" third, "-" hold, "." rest.</summary>
    public string? bass { get; init; }
    /// <summary>
    /// Melody steps, one string per bar, cycled: scale degrees "1"–"7" (from the key root, one octave up),
    /// "8", "9", "A", "B", "C" for the octave above, "e", "f", "g" for the fifth, sixth and seventh below;
    /// "-" holds the note (also across bars), "." rests.
    /// </summary>
    public string[]? lead { get; init; }
    /// <summary>Arpeggio steps over the chord: "0"–"3" chord tone (3 is the root an octave up), "-" hold, "." rest.</summary>
    public string? pluck { get; init; }
    public bool pad { get; init; }
    public bool crashAtStart { get; init; }
    /// <summary>Drum fill over the last bar: " " keeps the groove, "." silence, "s" snare, "h"/"m"/"l" high/mid/low tom, "k" kick.</summary>
    public string? fill { get; init; }
    public ChartFocus focus { get; init; } = ChartFocus.Drums;
    /// <summary>Scales every velocity of the section (quieter intro, louder chorus).</summary>
    public float energy { get; init; } = 1f;
}
