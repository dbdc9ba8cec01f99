using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Tells the author how a previewed recording played: when a song finishes in preview mode, logs
/// how many of its notes were taken and how many were missed.
/// </summary>
public class RecordingPreviewReport : Component
{
    public NoteRecorder? recorder;
    public SongManager? songManager;
    public StatsSystem? stats;

    private int hits;
    private int missedAtStart;
    private int notes;

    protected override void Start()
    {
        if (songManager == null) return;
        songManager.onSongStartPlay.AddListener(OnSongStartPlay);
        songManager.onSongFinished.AddListener(OnSongFinished);
        songManager.trackManager?.onNoteTriggered.AddListener(_ => hits++);
    }

    private void OnSongStartPlay()
    {
        hits = 0;
        missedAtStart = stats?.missed ?? 0;
        notes = songManager?.currnetNotes?.Count ?? 0;
        if (recorder != null && recorder.mode == Mode.Preview)
            Log.Info($"Previewing \"{songManager?.currentSongItem?.name}\" with {notes} notes.");
    }

    private void OnSongFinished()
    {
        if (recorder == null || recorder.mode != Mode.Preview) return;
        int missed = (stats?.missed ?? 0) - missedAtStart;
        Log.Info($"Preview of \"{songManager?.currentSongItem?.name}\" finished: {hits} of {notes} notes hit, {missed} missed.");
    }
}
