using Cadenzo.Content;

/// <summary>One entry of the level list: a song with its charts, an import still being made (or failed),
/// or the header of a group of songs.
/// A row of the list shows one item at a time and is given another as the list scrolls.</summary>
public sealed class LevelListItem
{
    public LevelListItem(SongEntry song) => this.song = song;
    public LevelListItem(PendingImport import) => this.import = import;
    public LevelListItem(SongGroupHeader header) => this.header = header;

    public SongEntry? song { get; }
    public PendingImport? import { get; }
    public SongGroupHeader? header { get; }
    /// <summary>Set when the song was removed but files outside my-songs were kept: the entry stays, unplayable, saying which.</summary>
    public string? keptMessage { get; set; }
}
