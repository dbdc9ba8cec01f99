using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Lists the songs that can be recorded onto; choosing one makes it the recorder's recording target.</summary>
public class NoteRecorderTargetList : Component
{
    public Transform? container;
    public SimpleToolbarHelper? toolbarHelper;
    /// <summary>One row per song; must contain a button and a text label.</summary>
    public Template? itemPrefab;
    /// <summary>At scene start, make the first song the recorder's recording target.</summary>
    public bool setFirstAsDefault = true;
    public SongItemList recordingTargets = new();

    protected override void Start()
    {
        if (setFirstAsDefault && recordingTargets.Count > 0) NoteRecorder.INSTANCE?.SetRecordingTarget(recordingTargets[0]);
        RefreshUI();
    }

    private void RefreshUI()
    {
        NoteRecorderStorage.ClearRows(container);
        if (container == null || itemPrefab == null) return;
        foreach (var song in recordingTargets)
        {
            if (song == null) continue;
            var row = itemPrefab.Instantiate(container);
            row.name = song.name;
            row.transform.localScale = System.Numerics.Vector3.One;
            var label = row.GetComponentInChildren<Text>(true);
            if (label != null) label.text = song.name;
            var target = song;
            row.GetComponentInChildren<Button>(true)?.onClick.AddListener(() => Choose(target));
        }
    }

    private void Choose(SongItem song)
    {
        var recorder = NoteRecorder.INSTANCE;
        if (recorder == null || recorder.recordingTarget == null) return;
        recorder.SetRecordingTarget(song);
        toolbarHelper?.OpenAt(0);
    }
}
