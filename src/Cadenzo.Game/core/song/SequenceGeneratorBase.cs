namespace Cadenzo;

/// <summary>A data asset that makes a chart for a song instead of its authored notes.</summary>
public abstract class SequenceGeneratorBase
{
    /// <summary>
    /// Returns a new list of notes for <paramref name="songItem"/>, or null when nothing could be generated
    /// (the song then plays its authored notes). The base generates nothing.
    /// </summary>
    public virtual List<MidiNote>? OnGenerateSequence(SongItem songItem) => null;
}
