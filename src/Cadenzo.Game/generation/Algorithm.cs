namespace Cadenzo;

/// <summary>How <see cref="SequenceGenerator"/> places notes.</summary>
public enum Algorithm
{
    /// <summary>Chance on every beat: chords, rests and single notes.</summary>
    Random = 0,
    /// <summary>Notes on the detected onsets of the song, on random tracks.</summary>
    OnsetRandom = 1,
}
