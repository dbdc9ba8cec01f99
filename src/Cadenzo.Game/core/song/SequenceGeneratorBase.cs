namespace Cadenzo;

/// <summary>A data asset that makes a chart for a song instead of its authored notes.</summary>
public abstract class SequenceGeneratorBase
{
    /// <summary>
    /// Returns a new list of notes for <paramref name="songItem"/>, or null when nothing could be generated
    /// (the song then plays its authored notes). The base generates nothing.
    /// </summary>
    public virtual List<MidiNote>? OnGenerateSequence(SongItem songItem) => null;

    /// <summary>The tracks a generator may use for <paramref name="requested"/>: null (with an error) below
    /// one, at most the mapped tracks (with a warning when more were asked for).</summary>
    protected static int? UsableTrackCount(string songName, int requested)
    {
        if (requested < 1)
        {
            Cadenzo.Engine.Log.Error("Failed to generate for song \"" + songName + "\": targetTrackCount is " + requested + ", it must be at least 1.");
            return null;
        }
        if (requested > SongItem.maxTrackNumberForMapping)
        {
            Cadenzo.Engine.Log.Warning("targetTrackCount " + requested + " is more than the " + SongItem.maxTrackNumberForMapping + " mapped tracks; using " + SongItem.maxTrackNumberForMapping + ".");
            return SongItem.maxTrackNumberForMapping;
        }
        return requested;
    }
}
