namespace Cadenzo.Content;

/// <summary>
/// A drum pattern as step strings, 16 steps per bar (one per sixteenth note), one or more bars long and cycled:
/// "x" a hit, "X" an accent, "o" a ghost note, "." silence. Spaces are ignored, so bars can be written apart.
/// </summary>
internal sealed record DrumGroove
{
    public string kick { get; init; } = "";
    public string snare { get; init; } = "";
    public string clap { get; init; } = "";
    public string closedHat { get; init; } = "";
    public string openHat { get; init; } = "";
}
