using Cadenzo;
using Cadenzo.Content;
using Cadenzo.Engine;

/// <summary>
/// Watches a player's song with a generated chart: when its chart comes out empty, the log says so
/// once and the song's level list entry shows it, instead of a level that plays with no notes.
/// </summary>
public class GeneratedChartCheck : Component
{
    public OwnSong? song;
    private SongManager? songManager;

    protected override void Start()
    {
        songManager = gameObject.GetComponent<SongManager>();
        songManager?.onSongStartPlay.AddListener(Check);
        if (songManager?.currnetNotes != null) Check(); // the song may have started before this check did
    }

    private void Check()
    {
        if (song == null || songManager == null || !song.generatesChart) return;
        bool empty = songManager.currnetNotes == null || songManager.currnetNotes.Count == 0;
        if (empty && !song.generatedNoNotes)
            Log.Warning($"The generated chart of \"{song.song.name}\" has no notes; change the generator settings in {song.assetPath} or record a chart.");
        song.generatedNoNotes = empty;
    }
}
