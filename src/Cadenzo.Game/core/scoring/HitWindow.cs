namespace Cadenzo;

/// <summary>A timing window of one hit level: its name, its half-width in milliseconds from the
/// note's time, and the share of the note's score it gives.</summary>
public readonly record struct HitWindow(string name, float milliseconds, float scorePrecentage);
