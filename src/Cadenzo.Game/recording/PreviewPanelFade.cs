using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// While a recording is previewed and its song plays, the recording scene's tab panels fade to a
/// see-through veil so the notes falling behind them can be watched; they stay pressable (Stop,
/// the tabs), and come back fully when the preview stops or another mode is chosen.
/// </summary>
public class PreviewPanelFade : Component
{
    public const float PreviewAlpha = 0.22f;

    public NoteRecorder? recorder;
    public SongManager? songManager;
    public CanvasGroup[] panels = Array.Empty<CanvasGroup>();

    protected override void LateUpdate()
    {
        bool watching = recorder != null && recorder.mode == Mode.Preview && songManager != null
            && songManager.SongHasStarted && !songManager.songPaused;
        float alpha = watching ? PreviewAlpha : 1f;
        foreach (var panel in panels)
            if (panel.alpha != alpha) panel.alpha = alpha;
    }
}
