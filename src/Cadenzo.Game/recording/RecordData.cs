namespace Cadenzo;

/// <summary>One recording: the song it was played along to, its presses in arrival order, and the chart built on save.</summary>
public class RecordData
{
    /// <summary>The song that was playing when the first press arrived.</summary>
    public SongItem? songItem;
    /// <summary>The chart built by <see cref="NoteRecorder.Save"/>; null before.</summary>
    public SongItem? newSongItem;
    public List<NoteEventData> allNotes = new();
}
