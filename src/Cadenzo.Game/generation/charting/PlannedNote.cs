namespace Cadenzo;

/// <summary>One note of a generated chart before it becomes a <see cref="MidiNote"/>.</summary>
/// <param name="time">Seconds of song position.</param>
/// <param name="lane">Track index.</param>
/// <param name="lengthSeconds">0 for a tap, the hold for a long note.</param>
/// <param name="strength">Strength of the onset the note stands for.</param>
/// <param name="chordSize">Notes that start together with this one, this one included.</param>
public readonly record struct PlannedNote(float time, int lane, float lengthSeconds, float strength, int chordSize)
{
    public bool isLong => lengthSeconds > 0f;
    public float endTime => time + lengthSeconds;
}
